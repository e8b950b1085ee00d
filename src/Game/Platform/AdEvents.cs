namespace Game.Platform;

/// <summary>
/// The events of one advertisement format, each with the ad unit it concerns. The ad client raises
/// them on the main thread.
/// </summary>
public sealed class AdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdError>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdError, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

    // Raised by the ad client that owns these events.
    public void Loaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void LoadFailed(string unit, AdError error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    public void Displayed(string unit, AdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);
    public void DisplayFailed(string unit, AdError error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);
    public void Clicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void Hidden(string unit, AdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    public void ReceivedReward(string unit, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, reward, info);
    public void RevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
}
