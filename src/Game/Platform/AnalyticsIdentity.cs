using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Platform;

/// <summary>
/// Whose, from which start and from which build every analytics line is: the installation's id (random,
/// made on the first start and kept in the preferences), the id of this start, the program's version
/// and the platform. The ids come from the system's cryptographic source, not from the game's random
/// numbers: they say nothing about play and must not change it.
/// </summary>
public sealed partial class AnalyticsIdentity
{
    /// <summary>Preference key of the installation id.</summary>
    public const string InstallIdKey = "AnalyticsInstallId";
    /// <summary>Preference key of the highest sequence number written so far (decimal text).</summary>
    public const string SeqKey = "AnalyticsSeq";

    public readonly string installId;
    public readonly string sessionId;
    public readonly string appVersion;
    public readonly string platform;
    /// <summary>The highest sequence number the preferences remember; the file's own last line may be higher.</summary>
    public readonly long storedSeq;

    public AnalyticsIdentity(string installId, string sessionId, string appVersion, string platform, long storedSeq = 0)
    {
        this.installId = installId;
        this.sessionId = sessionId;
        this.appVersion = appVersion;
        this.platform = platform;
        this.storedSeq = storedSeq;
    }

    /// <summary>
    /// The identity of this start: the installation id kept in <paramref name="prefs"/> (made and saved at
    /// once when there is none, or when what is there is not an id), a new session id.
    /// </summary>
    public static AnalyticsIdentity FromPrefs(PreferenceStore prefs, string platform, Log log)
    {
        string id = prefs.GetString(InstallIdKey);
        if (!IdForm().IsMatch(id))
        {
            if (id.Length != 0) log.Warning($"{InstallIdKey}: not an installation id; making a new one");
            id = NewId();
            // Kept with the record's next save (the end of the boot saves): a start that dies before that
            // reports under an id the next start does not know, which costs only the link between the two.
            prefs.SetString(InstallIdKey, id);
        }
        long.TryParse(prefs.GetString(SeqKey), NumberStyles.None, CultureInfo.InvariantCulture, out long seq);
        return new AnalyticsIdentity(id, NewId(), AppVersion(), platform, Math.Max(0, seq));
    }

    /// <summary>An identity kept nowhere (tests, tools that have no preferences).</summary>
    public static AnalyticsIdentity Unsaved(string platform = "") => new(NewId(), NewId(), AppVersion(), platform);

    /// <summary>Notes in the preferences the highest sequence number written, so a start after lost files goes on above it.</summary>
    public static void RememberSeq(PreferenceStore prefs, long seq)
    {
        if (seq > 0) prefs.SetString(SeqKey, seq.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The program's version with the commit it was built from ("1.1.0+abc1234"), as the build stamped it.</summary>
    public static string AppVersion() =>
        Game.Content.BuildInfo.Commit == Game.Content.BuildInfo.UnknownCommit
            ? Game.Content.BuildInfo.Version
            : $"{Game.Content.BuildInfo.Version}+{Game.Content.BuildInfo.Commit}";

    /// <summary>32 lower-case hexadecimal digits of the system's random source.</summary>
    public static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    [GeneratedRegex(@"^[0-9a-f]{32}\z")]
    private static partial Regex IdForm();
}
