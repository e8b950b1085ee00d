namespace Engine;

/// <summary>Where a voice of an audio back end is in its life.</summary>
public enum AudioVoiceState
{
    /// <summary>Unknown handle, or the voice ended or was stopped.</summary>
    None = 0,
    /// <summary>Started with a delay that has not run out yet.</summary>
    Scheduled,
    /// <summary>Sounding.</summary>
    Playing,
    /// <summary>Paused; it resumes where it was (in its delay or its clip).</summary>
    Paused,
}
