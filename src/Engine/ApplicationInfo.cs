namespace Engine;

/// <summary>Facts about the running program that game code may ask for.</summary>
public sealed class ApplicationInfo
{
    /// <summary>The platform name, e.g. "LinuxPlayer".</summary>
    public string platform = "LinuxPlayer";
    /// <summary>True in a development build (extra logging, analytics off).</summary>
    public bool isDevelopmentBuild;
    /// <summary>True when running inside an engine editor; false in the shipped program. Tests may set it.</summary>
    public bool isEditor;
    public NetworkReachability internetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    /// <summary>Frame rate the host aims for; -1 means as fast as possible.</summary>
    public int targetFrameRate = -1;
    /// <summary>Vertical sync interval; 0 is off.</summary>
    public int vSyncCount;
    /// <summary>Set to ask the host to stop after this frame; the host then tells every behaviour that the application quits.</summary>
    public bool quitRequested;
    /// <summary>The process exit code a requested quit asks for; 0 is a clean stop.</summary>
    public int exitCode;
}
