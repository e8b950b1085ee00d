using Engine;

namespace Game.Flow;

/// <summary>
/// Tells the player that the device is offline. Its OK (and Esc) closes it only once the network is back;
/// the close button always returns to the screen below, without the advert that needed the network.
/// </summary>
public sealed class PopupNoInternet : PopupBase
{
    public void Btn_Ok()
    {
        if (Host.Application.internetReachability != NetworkReachability.NotReachable) Close();
    }

    /// <summary>The way out while offline: the popup goes, and whatever wanted the network is not done.</summary>
    public void Btn_Close() => Close();

    public override void OnBack() => Btn_Ok();
}
