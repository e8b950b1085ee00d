using Engine;
using Game.Content.Ads;
using Game.Content.Soldiers;
using Game.Core;
using Game.Flow;
using Game.Services;

namespace Game.Content;

/// <summary>
/// A developer start straight into the main or the home scene has no loading scene before it: this makes
/// the managers that boot would have made, loads the record and starts the services, without the
/// splash, the loading bar or the first-open sequence.
/// </summary>
public static class DeveloperStart
{
    public static void EnsureManagers(EngineHost host, GameOptions options, Scene scene)
    {
        if (GameManager.Exists) return;
        var services = ServiceSetup.Services(host, options);
        var managers = host.CreateObject("GameManager");
        managers.AddComponent<DontDestroyObject>();
        var dm = managers.AddComponent<DataManager>();
        managers.AddComponent<Enums>();
        var gm = managers.AddComponent<GameManager>();
        gm.runBoot = false;
        gm.currentScene = scene;
        gm.isLoadedFirstOpen = true;
        gm.isCheat = services.settings.isCheat;
        gm.soldiersMeleeData = SoldierDataSource.soldiersMeleeData;
        gm.soldiersRangeData = SoldierDataSource.soldiersRangeData;
        Popups.PopupTemplates.Assign(gm);
        host.CreateObject("PluginManager").AddComponent<PluginManager>();
        ServiceSetup.EnsureManagers(host, services, dm, gm);
        managers.AddComponent<Loader>().dataManager = dm;
    }

    /// <summary>Loads the record when it is made, and starts the services on the first frame.</summary>
    private sealed class Loader : Behaviour
    {
        public DataManager? dataManager;
        protected override void Awake() => dataManager?.LoadData();
        protected override void Start() => PluginManager.ins.InitAll();
    }
}
