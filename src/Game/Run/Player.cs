using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tweens;
using Game.Core;
using Game.Flow;
using Game.Run.RoadObjects;
using Game.Run.Soldiers;

namespace Game.Run;

/// <summary>
/// The player's crowd in the run half of a level: the live runners, the one path tween that carries them
/// along the road, the gates' spawns and removals, the head count, the loss when the last runner is gone
/// and the hand-over to the arena when the road ends. Runners live under <see cref="containerArmy"/>,
/// which steering slides sideways and which stays unrotated and unscaled, so a runner's local x there is
/// its offset across the road.
/// </summary>
public sealed class Player : Singleton<Player>
{
    public Transform containerArmy = null!;
    public List<Soldier> soldiers = new();
    public List<SoldierBase> baseSoldiers = new();
    public List<Vector3> pathPoints = new();
    public float moveSpd = Game.Data.LevelTags.CrowdSpeed;
    public Tween? tweener;
    public LevelManager? levelManager;
    public float radius = 0.42f;
    public Transform? canvas;
    public TextMesh? txt_Count;

    /// <summary>The level-1 melee template that gates spawn (the melee catalogue's level 1 when not set).</summary>
    public Template? meleeLv1;
    /// <summary>What the road's triggers do to runners, from the game's road object kinds; the scene builder hands it in.</summary>
    public RoadRules? roadRules;
    /// <summary>Physics layer of the crowd's runners; runners ignore each other, free soldiers stand on another layer.</summary>
    public int crowdLayer;

    // ---- seams for the parts of the game that land later ----

    /// <summary>Opens the lose popup; the popup framework wires it (until then the loss is only logged).</summary>
    public Action? showPopupLose;
    /// <summary>Places the arrived runners on the arena grid (the arena's SetupBattle); runners are already locked.</summary>
    public Action<List<SoldierBase>>? setupBattle;
    /// <summary>Shows the HUD's battle panel and refreshes its buy prices at the end of the run.</summary>
    public Action? showBattlePanel;
    /// <summary>Counts a key picked up on the road on the HUD.</summary>
    public Action? collectKey;
    /// <summary>Raised once when the path tween has completed and the crowd stands at the arena.</summary>
    public event Action? RunArrived;
    /// <summary>Raised once when the run is lost (the last runner is gone).</summary>
    public event Action? RunLost;

    /// <summary>True from the moment the run is lost.</summary>
    public bool isLost { get; private set; }
    /// <summary>True once the path tween has completed.</summary>
    public bool isArrived { get; private set; }
    /// <summary>Length used for the run's duration: see <see cref="PathLength"/>.</summary>
    public float runLength { get; private set; }

    private readonly CrowdOrder<SoldierBase> _order = new();
    private Func<SoldierBase, float>? _sortKey;
    private Action? _onSpawnOk;
    private Action? _onArrived;
    private int _spawnRemaining;
    private readonly List<Collider> _overlaps = new();
    private readonly List<SoldierBase> _spawnedNow = new();
    private readonly FreeSpotGrid _spots = new();
    private readonly RunnerPool _pool = new();
    private Func<Collider, bool>? _isSpawnedNow;
    private bool _gathered;
    private int _shownCount = -1;

    protected override void Awake()
    {
        base.Awake();
        _sortKey = CrowdX;
        _onSpawnOk = () => _spawnRemaining--;
        _onArrived = OnArrived;
        _isSpawnedNow = c =>
        {
            var owner = c.gameObject.GetComponentInParent<SoldierBase>();
            return owner != null && _spawnedNow.Contains(owner);
        };
        if (containerArmy == null)
        {
            containerArmy = Host.CreateObject("ContainerArmy", transform).transform;
        }
    }

    // ---- run ----

    /// <summary>Sends the crowd along the road of the current level.</summary>
    public void StartRun()
    {
        if (SceneController.Exists) SceneController.ins.isStartGame = true;
        pathPoints.Clear();
        var level = Levels().currentLevel;
        if (level != null)
        {
            foreach (var road in level.roads)
                foreach (var wp in road.pathPoints)
                    pathPoints.Add(wp.position);
        }
        runLength = PathLength(transform.position, pathPoints);
        for (int i = 0; i < soldiers.Count; i++)
        {
            var s = soldiers[i];
            if (Alive(s)) s.SwitchState(s.runState);
        }
        if (pathPoints.Count == 0)
        {
            Host.Log.Error("StartRun: the level has no road");
            return;
        }
        float duration = moveSpd > 0f ? runLength / moveSpd : 0f;
        tweener = transform.TweenPath(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pathPoints), duration, PathType.CatmullRom, orientToPath: true)
            .SetEase(Ease.Linear)
            .OnComplete(_onArrived);
    }

    private LevelManager Levels() => levelManager != null ? levelManager : LevelManager.ins;

    /// <summary>
    /// The length that sets the run's duration: from <paramref name="start"/> to the first point, then every
    /// segment but the last. The last stretch is not counted, so the crowd covers the whole path a little
    /// faster than its speed.
    /// </summary>
    public static float PathLength(Vector3 start, IReadOnlyList<Vector3> points)
    {
        if (points.Count == 0) return 0f;
        float length = Vector3.Distance(start, points[0]);
        for (int i = 1; i <= points.Count - 2; i++) length += Vector3.Distance(points[i], points[i - 1]);
        return length;
    }

    private void OnArrived()
    {
        if (isArrived) return;
        isArrived = true;
        GameSounds.Play(SoundEffect.Ready);
        var lm = Levels();
        lm.SwitchStateLevel(LevelState.ArenaMode, EnterArena);
        showBattlePanel?.Invoke();
        RunArrived?.Invoke();
    }

    private void EnterArena()
    {
        for (int i = 0; i < baseSoldiers.Count; i++)
        {
            var s = baseSoldiers[i];
            s.SwitchState(s.lockState);
        }
        if (setupBattle != null) setupBattle(baseSoldiers);
        else Host.Log.Info("Arena not wired: " + baseSoldiers.Count + " runners wait at the end of the road");
        var cam = Host.MainCamera;
        var lm = Levels();
        var arena = lm.currentLevel != null ? lm.currentLevel.arena : null;
        if (cam != null && arena != null) ArenaCamera.Enter(cam, arena);
        canvas?.gameObject.SetActive(false);
    }

    /// <summary>
    /// The run is lost: the path tween stops at once and the lose popup opens half a second later, hosted by
    /// the scene controller. Called once, when the last runner leaves the crowd.
    /// </summary>
    public void LoseRun()
    {
        if (isLost) return;
        isLost = true;
        tweener?.Pause();
        canvas?.gameObject.SetActive(false);
        Behaviour host = SceneController.Exists ? SceneController.ins : this;
        Timer.Schedule(host, 0.5f, ShowLosePopup);
        RunLost?.Invoke();
    }

    private void ShowLosePopup()
    {
        if (showPopupLose != null) showPopupLose();
        else Host.Log.Info("Run lost (the lose popup is not wired yet)");
    }

    // ---- crowd ----

    /// <summary>Runners the gates of this level take instead of building new ones.</summary>
    public RunnerPool runnerPool => _pool;

    /// <summary>
    /// Gets the level under <paramref name="levelRoot"/> ready for its gates while it loads: as many runners as
    /// its gates can add are built and hidden under it (see <see cref="RunnerPool"/>), and the code a gate
    /// runs is run once, so that the first gate is not the first call of it.
    /// </summary>
    public void PrepareSpawns(Transform levelRoot)
    {
        var gates = levelRoot.gameObject.GetComponentsInChildren<MultiGate>(includeInactive: true);
        var template = RunnerTemplate();
        if (template != null)
        {
            var holder = Host.CreateObject("RunnerPool", levelRoot).transform;
            _pool.Fill(template, holder, RunnersForGates(gates));
        }
        // Nothing is added or taken here: these calls only compile the paths (their loops fully optimised),
        // and the free-spot grid is gathered as far as a gate of this level first gathers, so it has its room.
        SpawnSoldier(0);
        RemoveSoldier(0);
        if (baseSoldiers.Count > 0) FarthestFromCentre();
        int amount = 1;
        for (int i = 0; i < gates.Count; i++) amount = Math.Max(amount, gates[i].value);
        var centre = SpotCentre() + new Vector3(0f, 0.62f, 0f);
        int m = Math.Max(1, SpiralSize(amount, baseSoldiers.Count));
        _spots.Gather(Host.Physics, centre, GatherReach(FirstGatherLoops(m, amount)), radius - 0.05f);
        _spots.FirstOverlap(centre, radius - 0.05f, _isSpawnedNow!);
    }

    /// <summary>The most runners <paramref name="gates"/> can add: every gate that adds, and of a pair only the one that adds more.</summary>
    public static int RunnersForGates(IReadOnlyList<MultiGate> gates)
    {
        int total = 0;
        for (int i = 0; i < gates.Count; i++)
        {
            var g = gates[i];
            int best = g.value;
            var other = g.anotherGate;
            if (other != null && other != g)
            {
                // A pair is counted once, at whichever of the two comes first in the list.
                int j = IndexOf(gates, other);
                if (j >= 0 && j < i) continue;
                best = Math.Max(best, other.value);
            }
            total += Math.Max(0, best);
        }
        return total;
    }

    private static int IndexOf(IReadOnlyList<MultiGate> gates, MultiGate gate)
    {
        for (int i = 0; i < gates.Count; i++)
            if (gates[i] == gate) return i;
        return -1;
    }

    /// <summary>Sets the head count to the number of live runners; hides it while there are none.</summary>
    public void UpdateAmountSoldier()
    {
        int n = baseSoldiers.Count;
        // A lost run leaves no "0" floating over the empty road.
        if (canvas != null && !isArrived) canvas.gameObject.SetActive(n > 0);
        if (txt_Count == null || n == _shownCount) return;
        _shownCount = n;
        txt_Count.text = NumberText.Of(n);
    }

    /// <summary>Orders the crowd left to right by local x; runners with equal x keep their order.</summary>
    public void SortBaseSoldiersX() => _order.Sort(baseSoldiers, _sortKey!);

    /// <summary>A runner's offset across the road in the Player's local space (0 is the path's centre line).</summary>
    public float LocalX(SoldierBase s)
    {
        var t = s.transform;
        var c = containerArmy;
        if (t.parent == c) return c.localPosition.X + t.localPosition.X * c.localScale.X;
        return transform.InverseTransformPoint(t.position).X;
    }

    /// <summary>A runner's offset from the crowd's own centre line: its local x in the container.</summary>
    private float CrowdX(SoldierBase s)
    {
        var t = s.transform;
        return t.parent == containerArmy ? t.localPosition.X : LocalX(s) - containerArmy.localPosition.X;
    }

    /// <summary>
    /// Adds up to <paramref name="amount"/> runners on the free spots of a square spiral around the crowd's
    /// centre. The spiral is sized by the crowd that already exists; spots taken are skipped, and when the
    /// spiral runs out the rest are not spawned.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SpawnSoldier(int amount)
    {
        if (amount == 0) return;
        int m = SpiralSize(amount, baseSoldiers.Count);
        if (m < 1) return;
        _spawnRemaining = amount;
        _spawnedNow.Clear();
        var centre = SpotCentre() + new Vector3(0f, 0.62f, 0f);
        // The spiral is walked only as far as the spots it fills. Its loop i reaches i / 2 spacings out and
        // the first i loops hold about i * i spots, so a crowd of n stands within about the first sqrt(n)
        // loops: one gathering of the world out to twice that serves the walk, and a walk that goes further
        // gathers again, twice as far.
        int gathered = 0;
        int expected = FirstGatherLoops(m, amount);
        try
        {
            var walk = new SpiralWalk(m);
            while (walk.Next(out int a, out int b, out int loop))
            {
                if (loop > gathered)
                {
                    gathered = Math.Min(m, Math.Max(expected, loop * 2));
                    _spots.Gather(Host.Physics, centre, GatherReach(gathered), radius - 0.05f);
                    _gathered = true;
                }
                SpawnMeleeLv1_RunMode(new Vector3(a * radius, 0.62f, b * radius), _onSpawnOk);
                UpdateAmountSoldier();
                if (_spawnRemaining <= 0) break;
            }
        }
        finally
        {
            _gathered = false;
            _spawnedNow.Clear();
        }
    }

    private int FirstGatherLoops(int m, int amount) => Math.Min(m, 2 * (int)MathF.Ceiling(MathF.Sqrt(baseSoldiers.Count + amount)) + 4);

    private float GatherReach(int loops) => (loops + 1) * radius * 1.5f;

    private Vector3 SpotCentre() => CameraFollow.Exists ? CameraFollow.ins.centerpoint : transform.position;

    /// <summary>The number of rings of the spawn spiral: the amount, 3 more for small amounts, and the crowd, less one.</summary>
    public static int SpiralSize(int amount, int crowd) => amount + (amount <= 2 ? 3 : 0) + crowd - 1;

    /// <summary>
    /// The grid spots (a across, b forward) a spiral of size <paramref name="m"/> visits, in order: from
    /// (0, 0) forward first and then clockwise, two legs of i steps for each i up to m and a third leg at m.
    /// </summary>
    public static void SpiralSpots(int m, List<(int a, int b)> spots)
    {
        spots.Clear();
        var walk = new SpiralWalk(m);
        while (walk.Next(out int a, out int b, out _)) spots.Add((a, b));
    }

    /// <summary>The spots of <see cref="SpiralSpots"/> one at a time, with the loop (i) each belongs to.</summary>
    private struct SpiralWalk
    {
        private readonly int _m;
        private int _a, _b, _d, _i, _leg, _step;

        public SpiralWalk(int m)
        {
            _m = m;
            _a = _b = _d = _leg = _step = 0;
            _i = 1;
        }

        public bool Next(out int a, out int b, out int loop)
        {
            a = _a; b = _b; loop = _i;
            if (_i > _m) return false;
            switch (_d)
            {
                case 0: _b++; break;
                case 1: _a++; break;
                case 2: _b--; break;
                default: _a--; break;
            }
            if (++_step < _i) return true;
            _step = 0;
            _d = (_d + 1) % 4;
            if (++_leg < (_i == _m ? 3 : 2)) return true;
            _leg = 0;
            _i++;
            return true;
        }
    }

    /// <summary>
    /// Adds one runner at the local point <paramref name="posSpawn"/> of the container when the spot is free,
    /// and then calls <paramref name="OnSpawnOk"/>. The spot is tested around the crowd's centre in world
    /// axes, with a sphere a little smaller than the spacing. Runners placed by the same gate do not count
    /// against each other: the spiral's spots are one spacing apart, and a gate fills them against the crowd
    /// as it stood when the gate was passed.
    /// </summary>
    public void SpawnMeleeLv1_RunMode(Vector3 posSpawn, Action? OnSpawnOk)
    {
        var spot = SpotCentre() + posSpawn;
        if (_gathered)
        {
            if (_spots.FirstOverlap(spot, radius - 0.05f, _isSpawnedNow!) != null) return;
        }
        else
        {
            Host.Physics.OverlapSphere(spot, radius - 0.05f, _overlaps);
            if (_overlaps.Count > 0) return;
        }
        var template = RunnerTemplate();
        if (template == null)
        {
            Host.Log.Error("SpawnMeleeLv1_RunMode: no level-1 melee template");
            return;
        }
        // On raised road the crowd runs higher than the ground's runner height; new runners join it there.
        if (CameraFollow.Exists && CameraFollow.ins.posYCenter > 0f) posSpawn.Y = CameraFollow.ins.posYCenter;
        // A runner made while the level loaded is shown where a new one would be built: it joins the
        // container at the same point of the sequence, so it wakes as a fresh copy would.
        var go = _pool.Take(template);
        if (go != null)
        {
            go.transform.SetParent(containerArmy, false);
            go.SetActive(true);
        }
        else go = Instantiate(template, containerArmy);
        go.transform.localPosition = posSpawn;
        go.transform.localRotation = Quaternion.Identity;
        var soldier = go.GetComponent<Soldier>();
        if (soldier == null)
        {
            Host.Log.Error("SpawnMeleeLv1_RunMode: the template has no Soldier");
            Destroy(go);
            return;
        }
        JoinCrowdLayer(go);
        baseSoldiers.Add(soldier);
        SortBaseSoldiersX();
        soldier.isCapture = true;
        soldier.isSpawn = true;
        _spawnedNow.Add(soldier);
        OnSpawnOk?.Invoke();
    }

    /// <summary>The template of runners spawned on the road: the melee catalogue's level 1.</summary>
    public Template? RunnerTemplate()
    {
        if (meleeLv1 != null) return meleeLv1;
        if (GameManager.Exists && GameManager.ins.soldiersMeleeData != null
            && GameManager.ins.soldiersMeleeData.lvPrefabs.TryGetValue(1, out var t)) return t;
        return null;
    }

    /// <summary>Puts a runner's objects on the crowd layer, so that runners never test contacts among themselves.</summary>
    public void JoinCrowdLayer(GameObject go)
    {
        if (crowdLayer <= 0) return;
        SetLayer(go.transform, crowdLayer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    /// <summary>Takes up to <paramref name="amount"/> runners away, always the one farthest from the crowd's centre line.</summary>
    public void RemoveSoldier(int amount)
    {
        for (int k = 0; k < amount && baseSoldiers.Count > 0; k++)
        {
            var s = FarthestFromCentre();
            s.dieType = SoldierDieType.Disappear;
            s.SwitchState(s.dieRunState);
            // A state that does not take the runner out of the crowd would make this loop spin on it.
            baseSoldiers.Remove(s);
        }
        UpdateAmountSoldier();
    }

    // Measured in the container, whose origin is the crowd's own centre line wherever steering has slid it;
    // measured across the road, a crowd steered to one side would lose runners from its inner edge only.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SoldierBase FarthestFromCentre()
    {
        SoldierBase best = baseSoldiers[0];
        float bestX = CrowdX(best), bestAbs = MathF.Abs(bestX);
        for (int i = 1; i < baseSoldiers.Count; i++)
        {
            var s = baseSoldiers[i];
            float x = CrowdX(s), ax = MathF.Abs(x);
            if (ax > bestAbs || (ax == bestAbs && x < bestX))
            {
                best = s; bestAbs = ax; bestX = x;
            }
        }
        return best;
    }

    /// <summary>A free soldier touched by a runner joins the crowd where it stands.</summary>
    public void Capture(Soldier free)
    {
        free.SwitchState(free.runState);
        free.isCapture = true;
        free.GetComponent<FreeSoldierLook>()?.Restore();
        free.transform.SetParent(containerArmy, true);
        JoinCrowdLayer(free.gameObject);
        soldiers.Add(free);
        baseSoldiers.Add(free);
        SortBaseSoldiersX();
        UpdateAmountSoldier();
        GameSounds.Play(SoundEffect.NewSoldier);
    }

    /// <summary>
    /// Takes a runner out of the crowd because it died on the road or was led away; loses the run when it
    /// was the last one. A soldier that is not in the crowd (a free soldier in a blast, a second blast)
    /// changes nothing here.
    /// </summary>
    public void LeaveCrowd(SoldierBase s)
    {
        if (!baseSoldiers.Remove(s)) return;
        SortBaseSoldiersX();
        if (baseSoldiers.Count == 0) LoseRun();
    }
}
