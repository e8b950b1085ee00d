/*
 * Passes attribution events on to the analytics file and supplies the installation id.
 * GetInstallationId tries the id in memory, then the stored one, and only then makes a new one and
 * writes it back. I/O and access errors on the id file are logged, not thrown, so the caller still
 * gets an id.
 */
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Engine;

namespace Game.Platform;

/// <summary>
/// The desktop's attribution client: events go to analytics.jsonl. The installation identifier is made
/// once (milliseconds since 1970, a dash, 19 random digits) and kept in attribution.id in the data folder.
/// </summary>
public sealed partial class LocalAttributionClient : IAttributionClient
{
    public const string IdFileName = "attribution.id";

    private readonly AnalyticsFile _file;
    private readonly string _dataDir;
    private readonly IWallClock _clock;
    private readonly Log _log;
    /// <summary>
    /// Null until the first GetInstallationId call; from then on that value is returned without
    /// touching the disk.
    /// </summary>
    private string? _id;

    public LocalAttributionClient(AnalyticsFile file, string dataDir, IWallClock clock, Log log)
    {
        _file = file;
        _dataDir = dataDir;
        _clock = clock;
        _log = log;
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) => _file.WriteAttribution(name, values);

    public string GetInstallationId()
    {
        if (_id != null) return _id;
        // With no data folder the id lives only as long as this object.
        string? path = string.IsNullOrEmpty(_dataDir) ? null : Path.Combine(_dataDir, IdFileName);
        if (path != null)
        {
            try
            {
                if (File.Exists(path))
                {
                    var stored = BoundedFile.ReadAllText(path, 4096).Trim();
                    // The trim matters: the file is written with a closing newline, which the
                    // pattern's \z would refuse.
                    if (IdForm().IsMatch(stored)) return _id = stored;
                    _log.Warning($"{IdFileName}: not an installation id; making a new one");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"{IdFileName}: cannot read it: {e.Message}");
            }
        }
        long ms = (long)(_clock.Now.ToUniversalTime() - DateTime.UnixEpoch).TotalMilliseconds;
        Span<char> digits = stackalloc char[19];
        for (int i = 0; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        // A clock set before 1970 gives a negative count; clamping it to 0 avoids a leading minus
        // that IdForm would reject on the next start.
        _id = $"{Math.Max(0, ms)}-{new string(digits)}";
        if (path != null)
        {
            try
            {
                if (!BoundedFile.MayAppend(path, out var why)) throw new IOException(why);
                File.WriteAllText(path, _id + "\n");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The new id stays in use for this run, but the next start will not find it.
                _log.Warning($"{IdFileName}: cannot keep the installation id: {e.Message}");
            }
        }
        return _id;
    }

    [GeneratedRegex(@"^[0-9]{1,16}-[0-9]{19}\z")]
    private static partial Regex IdForm();
}
