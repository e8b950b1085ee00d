namespace Engine;

public sealed partial class EngineHost
{
    private IAudioBackend? _audio;

    /// <summary>
    /// The back end every <see cref="AudioSource"/> of this host plays through. Until one is set it is a
    /// <see cref="SilentAudioBackend"/>, made when first asked for. Set it before the game starts: voices
    /// started on an earlier back end are not moved over. Voices are advanced once per frame in the
    /// <see cref="SystemPhase.PostUpdate"/> phase by the frame's unscaled time (<see cref="SystemOrder.Audio"/>).
    /// </summary>
    public IAudioBackend Audio
    {
        get => _audio ??= new SilentAudioBackend();
        set => _audio = value ?? throw new ArgumentNullException(nameof(value));
    }

    private void AdvanceAudio() => _audio?.Advance(Time.unscaledDeltaTime);
}
