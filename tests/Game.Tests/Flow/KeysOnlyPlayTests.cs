using System.Collections;
using System.Numerics;
using Engine;
using Game.ArenaGrid;
using Game.Content;
using Game.Core;
using Game.Flow;
using Game.Platform;
using Game.Run;

namespace Game.Tests.Flow;

/// <summary>
/// Plays whole levels without the pointer: once with the keyboard alone and once with a gamepad alone,
/// both injected where the window's input comes in. The player looks at the screen's state the way a
/// person would and presses only keys (or pad buttons): the main button of each screen, the buy key, the
/// arrows to carry a soldier onto an equal one, and the fight button.
/// </summary>
public class KeysOnlyPlayTests
{
    public enum Device { Keyboard, Gamepad }

    [Theory]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void ThreeLevelsArePlayedThroughWithABuyAndAMergeEach(Device device)
    {
        using var fx = new GameFixture();
        var input = (ManualInput)fx.host.Input.Source;
        GameBootstrap.Start(fx.host, new GameOptions { dataDir = fx.dir });
        var player = fx.host.CreateObject("KeysPlayer").AddComponent<KeysPlayer>();
        player.input = input;
        player.device = device;

        Assert.True(fx.host.RunUntil(() => player.levelsEnded >= 3 || player.stuck != null, 900f),
            $"{player.levelsEnded} levels ended; last step: {player.step}");
        Assert.True(player.stuck == null, player.stuck );
        Assert.Equal(3, player.levelsEnded);
        Assert.True(player.buys >= 3, $"{player.buys} soldiers bought");
        Assert.True(player.merges >= 3, $"{player.merges} merges");
        // The pointer never went down.
        Assert.False(player.pointerSeen);
        var save = DataManager.ins.gameSave;
        Assert.Equal(1 + player.wins, save.level);
        Assert.True(player.wins >= 1, "no level was won");
        Assert.Empty(fx.log.Messages(LogLevel.Error));
    }

    private sealed class KeysPlayer : Behaviour
    {
        public ManualInput input = null!;
        public Device device;
        public int levelsEnded, wins, buys, merges;
        public string step = "";
        public string? stuck;
        public bool pointerSeen;

        protected override void Awake() => Host.DontDestroyOnLoad(gameObject);
        protected override void Start() => StartRoutine(Play());
        protected override void Update() { if (Host.Input.GetMouseButton(0)) pointerSeen = true; }

        private IEnumerator Play()
        {
            int lastLoad = -1;
            while (true)
            {
                yield return new WaitUntil(() => Host.Scenes.activeScene == nameof(Scene.Main) && Host.Scenes.loadCount != lastLoad
                    && SceneController.Exists && LevelManager.Exists && SceneController.ins.formMain?.obj_StartGame is { activeInHierarchy: true });
                lastLoad = Host.Scenes.loadCount;
                yield return new WaitForSeconds(1f);
                step = "start";
                yield return Confirm();
                yield return new WaitUntil(() => LevelManager.ins.levelState != LevelState.RunMode || Player.ins.isLost);
                if (Player.ins.isLost)
                {
                    step = "lost on the road";
                    yield return new WaitForSeconds(1.5f);
                    yield return Confirm(); // try again
                    continue;
                }
                yield return new WaitForSeconds(Arena.EnterTime + 1.5f);
                yield return Arrange();
                step = "fight";
                yield return Fight();
                yield return new WaitUntil(() => LevelManager.ins.isLevelEnded);
                if (LevelManager.ins.isWin) wins++;
                yield return EndOfLevel(lastLoad);
                // Ended, paid and the next one loaded.
                levelsEnded++;
            }
        }

        // ---- the arena ----

        private IEnumerator Arrange()
        {
            var arena = Arena.ins!;
            yield return MergeAll(arena);
            if (stuck != null) yield break;
            // A merge freed a cell (the crowd may have filled the grid): buy into it, then merge again.
            step = "buy";
            int before = arena.soldiersInArena.Count;
            yield return Buy();
            yield return new WaitForSeconds(0.5f);
            if (arena.soldiersInArena.Count != before + 1) { stuck = $"the buy key bought nothing ({before} soldiers, gold {DataManager.ins.gameSave.gold})"; yield break; }
            buys++;
            yield return DismissNewSoldier();
            yield return MergeAll(arena);
        }

        /// <summary>Merges equal pairs until none is left, carrying one soldier onto the other with the arrows.</summary>
        private IEnumerator MergeAll(Arena arena)
        {
            for (int round = 0; round < 8 && FindPair(arena, out var from, out var to); round++)
            {
                step = $"merge {from} onto {to}";
                int level = arena.matrixArena[to.x, to.y].level;
                yield return MoveCursorTo(from);
                yield return Confirm();
                if (Controller.ins.chooseSoldier == null) { var so = arena.ReturnSoldierByCoordinate(from.x, from.y); stuck = $"Enter picked nothing up at {from}: cursor {Controller.ins.keyCell} fight {Controller.ins.keyOnFight} soldier {so?.stateE} {so?.isEnemy} merging {(so != null && arena.IsMerging(so))} block {Controller.ins.isBlockMergeControl} blockControl {SceneController.ins.isBlockControl} started {SceneController.ins.isStartGame} top {SceneController.ins.TopPopup()?.name} nc {SceneController.ins.current_popupNewCharacter?.isShowing} state {LevelManager.ins.levelState}"; yield break; }
                yield return MoveCursorTo(to);
                yield return Confirm();
                yield return new WaitForSeconds(0.6f);
                if (arena.matrixArena[to.x, to.y].level != level + 1 || arena.matrixArena[from.x, from.y].level != 0)
                {
                    stuck = $"the drop on {to} did not merge";
                    yield break;
                }
                merges++;
                yield return DismissNewSoldier();
            }
        }

        private static bool FindPair(Arena arena, out (int x, int y) from, out (int x, int y) to)
        {
            var cells = arena.matrixArena;
            for (int a = 0; a < Arena.Width * Arena.Height; a++)
                for (int b = a + 1; b < Arena.Width * Arena.Height; b++)
                {
                    var (ca, cb) = (cells[a % Arena.Width, a / Arena.Width], cells[b % Arena.Width, b / Arena.Width]);
                    if (ca.level > 0 && ca.level == cb.level && ca.type == cb.type && ca.level < Arena.MaxLevel(ca.type))
                    {
                        from = (a % Arena.Width, a / Arena.Width);
                        to = (b % Arena.Width, b / Arena.Width);
                        return true;
                    }
                }
            from = to = default;
            return false;
        }

        /// <summary>
        /// Walks the highlight to <paramref name="target"/> the way a player would without knowing the camera:
        /// press a direction, keep it if the highlight came nearer, else try the next one.
        /// </summary>
        private IEnumerator MoveCursorTo((int x, int y) target)
        {
            var c = Controller.ins;
            // The first press only shows the highlight.
            if (!c.keyOnFight && Distance(c.keyCell, target) == 0) { yield return Dir(Vector2.UnitX); yield return Dir(-Vector2.UnitX); }
            var dirs = new[] { -Vector2.UnitY, Vector2.UnitY, -Vector2.UnitX, Vector2.UnitX };
            for (int tries = 0; tries < 40 && (c.keyOnFight || c.keyCell != target); tries++)
            {
                int d0 = c.keyOnFight ? 99 : Distance(c.keyCell, target);
                foreach (var d in dirs)
                {
                    var at = c.keyCell;
                    bool onFight = c.keyOnFight;
                    yield return Dir(d);
                    int d1 = c.keyOnFight ? 99 : Distance(c.keyCell, target);
                    if (d1 < d0) break;
                    // Undo a step that did not help, unless it changed nothing.
                    if (c.keyCell != at || c.keyOnFight != onFight) yield return Dir(-d);
                }
            }
            if (c.keyCell != target || c.keyOnFight) stuck = $"the highlight did not reach {target}";
        }

        private static int Distance((int x, int y) a, (int x, int y) b) => Math.Abs(a.x - b.x) + Math.Abs(a.y - b.y);

        private IEnumerator Fight()
        {
            if (device == Device.Keyboard)
            {
                yield return Press(Key.Space);
            }
            else
            {
                // The highlight leaves the grid below the row nearest the player, onto the fight button.
                var c = Controller.ins;
                for (int i = 0; i < 6 && !c.keyOnFight; i++) yield return Dir(Vector2.UnitY);
                if (!c.keyOnFight) { stuck = "the highlight never reached the fight button"; yield break; }
                yield return Confirm();
            }
            if (!Controller.ins.isFightMode) stuck = "the fight did not start";
        }

        // ---- popups ----

        private IEnumerator DismissNewSoldier()
        {
            var p = SceneController.ins.current_popupNewCharacter;
            if (p == null || !p.isShowing) yield break;
            yield return new WaitForSeconds(1f);
            yield return Confirm();
            yield return new WaitForSeconds(0.4f);
        }

        /// <summary>Enter on the end popup claims through an advert; the advert is closed once it has paid, and a lucky box is opened chest by chest.</summary>
        private IEnumerator EndOfLevel(int load)
        {
            var sc = SceneController.ins;
            step = "end popup";
            yield return new WaitUntil(() => sc.current_popupEndLevel is { isShowing: true });
            yield return new WaitForSeconds(1f);
            yield return Confirm();
            var ads = Host.FindObjectOfType<LocalAdClient>();
            float until = Host.Time.time + 60f;
            while (Host.Scenes.loadCount == load && Host.Time.time < until)
            {
                if (ads != null && ads.isShowingFullscreen)
                {
                    step = "advert";
                    bool rewarded = ads.obj_RewardBar != null && ads.obj_RewardBar.activeInHierarchy;
                    if (!rewarded || ads.slider_Reward!.value >= 0.999f) yield return Confirm();
                }
                else if (sc.current_popupEndLevel is { isShowing: true, isCredited: false } && !sc.isBlockInput)
                {
                    // An interstitial that came with the popup took the first press.
                    step = "claim again";
                    yield return new WaitForSeconds(0.5f);
                    yield return Confirm();
                }
                else if (sc.current_popupLuckyBox is { isShowing: true })
                {
                    step = "lucky box";
                    yield return new WaitForSeconds(0.6f);
                    yield return Confirm();
                }
                yield return null;
            }
            if (Host.Scenes.loadCount == load) stuck = $"the next level did not load after {step}: ad {ads?.isShowingFullscreen} top {sc.TopPopup()?.name} credited {sc.current_popupEndLevel?.isCredited} blocked {sc.isBlockInput} level {LevelManager.ins.isWin}";
        }

        // ---- pressing ----

        private IEnumerator Confirm() => device == Device.Keyboard ? Press(Key.Enter) : Press(GamepadButton.A);

        private IEnumerator Buy() => device == Device.Keyboard ? Press(Key.Alpha1) : Press(GamepadButton.X);

        private IEnumerator Dir(Vector2 screen)
        {
            if (device == Device.Keyboard)
                return Press(screen.X < 0 ? Key.Left : screen.X > 0 ? Key.Right : screen.Y < 0 ? Key.Up : Key.Down);
            // The stick for the sideways moves, the d-pad for up and down (stick y points up).
            if (screen.X != 0) return Stick(new Vector2(screen.X, 0));
            return Press(screen.Y < 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown);
        }

        private IEnumerator Press(Key key)
        {
            input.KeyDown(key);
            yield return null;
            yield return null;
            input.KeyUp(key);
            yield return null;
            yield return null;
        }

        private IEnumerator Press(GamepadButton b)
        {
            input.PadDown(b);
            yield return null;
            yield return null;
            input.PadUp(b);
            yield return null;
            yield return null;
        }

        private IEnumerator Stick(Vector2 v)
        {
            input.PadStick(v);
            yield return null;
            yield return null;
            input.PadStick(Vector2.Zero);
            yield return null;
            yield return null;
        }
    }
}
