using Engine;
using Game.Platform;

namespace Desktop;

/// <summary>
/// The network answer of a recorded or replayed run. Recording, it asks the real one and notes each
/// answer in the frame it was asked in; replaying, it gives the answers of the recorded frame in order
/// (and notes when the game asked more often than the recording says, which means the runs parted).
/// </summary>
internal sealed class RecordedNetwork : INetworkReachability
{
    private readonly INetworkReachability? _real;
    private List<int>? _answers;
    private int _next;
    private NetworkReachability _lastGiven = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The answers given in the frame being recorded; taken (and cleared) by the recorder.</summary>
    public List<int>? heard;
    /// <summary>Replaying: the game asked when the recording has no answer left for the frame.</summary>
    public bool overasked;

    /// <summary>Recording around <paramref name="real"/>, or (with null) replaying.</summary>
    public RecordedNetwork(INetworkReachability? real) { _real = real; }

    /// <summary>Replaying: the answers of the frame that begins.</summary>
    public void BeginFrame(List<int>? answers)
    {
        _answers = answers;
        _next = 0;
    }

    public NetworkReachability Current
    {
        get
        {
            if (_real != null)
            {
                var now = _real.Current;
                (heard ??= new()).Add((int)now);
                return now;
            }
            if (_answers != null && _next < _answers.Count) return _lastGiven = (NetworkReachability)_answers[_next++];
            overasked = true;
            return _lastGiven;
        }
    }
}
