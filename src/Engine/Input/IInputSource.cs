namespace Engine;

/// <summary>Where pointer and key state comes from: the window, or a script.</summary>
public interface IInputSource
{
    /// <summary>Reads the pointer for the frame that is beginning.</summary>
    InputSample Sample();
    /// <summary>True while <paramref name="key"/> is held.</summary>
    bool IsKeyDown(Key key);
    /// <summary>Characters typed since the last frame, for text inputs.</summary>
    string TypedText();
}
