using Engine;

namespace Game.Flow;

/// <summary>Tells the player that the device is offline; it stays until the network is back.</summary>
public sealed class PopupNoInternet : PopupBase
{
    public void Btn_Ok()
    {
        if (Host.Application.internetReachability != NetworkReachability.NotReachable) Close();
    }

    public override void OnBack() => Btn_Ok();
}
