using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.Core;
using Game.Flow;
using Game.Run;

namespace Game.ArenaGrid;

/// <summary>
/// The arena of a level: the 5 × 3 grid of cells the player's soldiers stand on, the level's enemies,
/// and the battle between them. Cells are addressed (x, y), x 0 to 4 across and y 0 to 2 from the back
/// row to the front; every cell has an anchor placed by the level and a soldier of cell (x, y) stands
/// <see cref="heightAdd"/> above its anchor. The grid is restored from the saved record when the arena
/// starts, and written to it with every purchase, move and merge (in the same save as the gold a purchase
/// cost) and when the battle starts. The class is split by aspect: the grid and placement here,
/// the drop rule and merging (Arena.Merge.cs), the saved layout (Arena.Layout.cs) and the battle
/// (Arena.Battle.cs).
/// </summary>
public sealed partial class Arena : Behaviour
{
    public const int Width = 5;
    public const int Height = 3;

    /// <summary>The arena of the level now loaded; set when an arena is created.</summary>
    public static Arena? ins;

    public DataMatrix[,] matrixArena = NewCells();
    public Transform?[,] matrixPos = new Transform?[Width, Height];
    public float heightAdd;
    /// <summary>Colours of a chosen and a normal cell; the markers' look comes with the arena's dressing.</summary>
    public Color materialChoose = Color.Rgb(90, 230, 90);
    public Color materialNormal = Color.white;
    public List<SoldierBase> soldiersInArena = new();
    public List<SoldierBase> enemyInArena = new();
    public Transform? clampLeft, clampRight, clampTop, clampDown;
    public ArenaController? arenaController;
    public int totalEnemyHPBase;

    /// <summary>
    /// Opens the new-character popup for a type and level reached for the first time. Until the
    /// new-character popup sets this on the scene's arena, the event is only logged.
    /// </summary>
    public Action<SoldierType, int>? showPopupNewCharacter;

    private int[] _countMelee = Array.Empty<int>();
    private int[] _countRange = Array.Empty<int>();

    /// <summary>True while <see cref="ins"/> is a live arena.</summary>
    public static bool Exists => Alive(ins);

    protected override void Awake()
    {
        ins = this;
        ArenaLayers.Register(Host.Physics, Host.Log);
    }

    // A reloaded level makes a new arena; the old one must not stay reachable (and kept alive) through ins.
    protected override void OnDestroy()
    {
        if (ins == this) ins = null;
    }

    protected override void Start()
    {
        PrepareBattle();
        totalEnemyHPBase = SumHealth(enemyInArena);
    }

    /// <summary>Rebuilds the cells and restores the saved layout into them, silently.</summary>
    public void PrepareBattle()
    {
        SetupMatrixDataTransPos();
        RestoreLayout(Save().soldiersSaveMatrix);
    }

    /// <summary>Replaces every cell by an empty one on its anchor.</summary>
    public void SetupMatrixDataTransPos()
    {
        matrixArena = new DataMatrix[Width, Height];
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                matrixArena[x, y] = new DataMatrix { type = SoldierType.Melee, level = 0, transPos = matrixPos[x, y] };
    }

    // ---- placing ----

    /// <summary>
    /// Makes a soldier of <paramref name="type"/> at <paramref name="level"/> in cell (x, y), standing
    /// <see cref="heightAdd"/> above <paramref name="pos"/>, waiting in its merge state, and plays the
    /// spawn sound of its level when <paramref name="isPlaySound"/>. A type and level without a template
    /// (a damaged record) make nothing: the error is logged and the cell is left as it was.
    /// </summary>
    public void SpawnSoldierToTheArena(SoldierType type, int level, Vector3 pos, int x, int y, bool isPlaySound)
    {
        var template = TemplateOf(type, level);
        if (template == null)
        {
            Host.Log.Error("SpawnSoldierToTheArena: no soldier template for " + type + " level " + level + " at (" + x + ", " + y + "), skipped");
            return;
        }
        var go = Instantiate(template, transform);
        var s = go.GetComponent<SoldierBase>();
        if (s == null)
        {
            Host.Log.Error("SpawnSoldierToTheArena: the template " + template.name + " has no SoldierBase");
            Destroy(go);
            return;
        }
        s.x = x;
        s.y = y;
        go.transform.localRotation = FacingCamera;
        go.transform.position = pos + heightAdd * Vector3.UnitY;
        s.SwitchState(s.mergeState);
        soldiersInArena.Add(s);
        if (s.col != null) s.col.isTrigger = true;
        AddPicker(s);
        var cell = matrixArena[x, y];
        cell.level = level;
        cell.type = type;
        if (isPlaySound) GameSounds.Play(SoundEffect.SpawnLv1 + (level - 1));
    }

    /// <summary>True when no cell is empty.</summary>
    public bool CheckFullMatrix()
    {
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                if (matrixArena[x, y].level == 0) return false;
        return true;
    }

    /// <summary>Buys a level-1 melee soldier into the first empty cell of the fill order; nothing when the grid is full.</summary>
    public void SpawnMelee() => SpawnMeleeLv(1);

    /// <summary>Buys a level-1 ranged soldier into the first empty cell of the fill order; nothing when the grid is full.</summary>
    public void SpawnRanger() => SpawnRangerLv(1);

    /// <summary>As <see cref="SpawnMelee"/>, at <paramref name="level"/>.</summary>
    public void SpawnMeleeLv(int level) => SpawnInFillOrder(SoldierType.Melee, level);

    /// <summary>As <see cref="SpawnRanger"/>, at <paramref name="level"/>.</summary>
    public void SpawnRangerLv(int level) => SpawnInFillOrder(SoldierType.Range, level);

    private void SpawnInFillOrder(SoldierType type, int level)
    {
        if (!FirstEmptyCell(out int x, out int y)) return;
        SpawnSoldierToTheArena(type, level, AnchorPosition(x, y), x, y, true);
        CheckCanMerge();
    }

    /// <summary>
    /// The first empty cell in the fill order: the front row (y = 2) first, then y = 1, then y = 0, and
    /// within a row x from 0 to 4. False when the grid is full.
    /// </summary>
    public bool FirstEmptyCell(out int x, out int y)
    {
        for (y = Height - 1; y >= 0; y--)
            for (x = 0; x < Width; x++)
                if (matrixArena[x, y].level == 0) return true;
        x = y = -1;
        return false;
    }

    // ---- markers ----

    /// <summary>Shows the can-merge marker on every occupied cell whose type and level another cell shares; hides the rest.</summary>
    public void CheckCanMerge()
    {
        Counters(ref _countMelee, MaxLevel(SoldierType.Melee));
        Counters(ref _countRange, MaxLevel(SoldierType.Range));
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
            {
                var c = matrixArena[x, y];
                if (c.level == 0) continue;
                var counts = c.type == SoldierType.Range ? _countRange : _countMelee;
                // A level beyond the catalogue has no counter and so never shows the marker.
                if (c.level - 1 < counts.Length) counts[c.level - 1]++;
            }
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
            {
                var c = matrixArena[x, y];
                var counts = c.type == SoldierType.Range ? _countRange : _countMelee;
                bool show = c.level != 0 && c.level - 1 < counts.Length && counts[c.level - 1] > 1;
                SetActiveCanMerge(x, y, show);
            }
    }

    /// <summary>Shows or hides the drop highlight of cell (x, y).</summary>
    public void SetActiveGreenBorder(int x, int y, bool isChoose)
    {
        var marks = Marks(x, y);
        if (marks?.GreenBorder != null) marks.GreenBorder.SetActive(isChoose);
    }

    /// <summary>Hides every drop highlight.</summary>
    public void TurnOffAllMaterialToNormal()
    {
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                SetActiveGreenBorder(x, y, false);
    }

    /// <summary>Shows or hides the can-merge marker of cell (x, y).</summary>
    public void SetActiveCanMerge(int x, int y, bool show)
    {
        var marks = Marks(x, y);
        if (marks?.fx_CanMerge != null) marks.fx_CanMerge.SetActive(show);
    }

    // ---- finding and removing ----

    /// <summary>The first soldier of the grid standing in cell (x, y), or null.</summary>
    public SoldierBase? ReturnSoldierByCoordinate(int x, int y)
    {
        for (int i = 0; i < soldiersInArena.Count; i++)
        {
            var s = soldiersInArena[i];
            if (s.x == x && s.y == y) return s;
        }
        return null;
    }

    /// <summary>Empties cell (x, y) and destroys the soldier standing in it.</summary>
    public void RemoveASoldierInMatrix(int x, int y)
    {
        matrixArena[x, y].level = 0;
        var s = ReturnSoldierByCoordinate(x, y);
        if (s != null && soldiersInArena.Remove(s)) Destroy(s.gameObject);
    }

    // ---- helpers ----

    /// <summary>World position of the anchor of cell (x, y); the arena's own position when the cell has no anchor.</summary>
    public Vector3 AnchorPosition(int x, int y)
    {
        var a = matrixArena[x, y].transPos;
        return a != null ? a.position : transform.position;
    }

    /// <summary>Where a soldier of cell (x, y) stands.</summary>
    public Vector3 StandPosition(int x, int y) => AnchorPosition(x, y) + heightAdd * Vector3.UnitY;

    /// <summary>The highest level of <paramref name="type"/>: the number of its templates.</summary>
    public static int MaxLevel(SoldierType type) => DataOf(type)?.lvPrefabs.Count ?? 0;

    /// <summary>The template of a soldier of the player, or null when the type has no such level.</summary>
    public static Template? TemplateOf(SoldierType type, int level)
    {
        if (type != SoldierType.Melee && type != SoldierType.Range) return null;
        return DataOf(type) is { } data && data.lvPrefabs.TryGetValue(level, out var t) ? t : null;
    }

    // The game manager holds the soldier data the scene builders handed it.
    private static SoldierData? DataOf(SoldierType type)
    {
        var gm = GameManager.Exists ? GameManager.ins : null;
        return type == SoldierType.Range ? gm?.soldiersRangeData : gm?.soldiersMeleeData;
    }

    private TransPos? Marks(int x, int y)
    {
        var a = matrixArena[x, y].transPos;
        return a != null ? a.gameObject.GetComponent<TransPos>() : null;
    }

    private static void Counters(ref int[] counts, int size)
    {
        if (counts.Length != size) counts = new int[size];
        else Array.Clear(counts);
    }

    private static DataMatrix[,] NewCells()
    {
        var cells = new DataMatrix[Width, Height];
        for (int x = 0; x < Width; x++)
            for (int y = 0; y < Height; y++)
                cells[x, y] = new DataMatrix();
        return cells;
    }

    private static int SumHealth(List<SoldierBase> list)
    {
        int sum = 0;
        for (int i = 0; i < list.Count; i++)
            if (Alive(list[i])) sum += list[i].health;
        return sum;
    }

    private static GameSave Save() => DataManager.ins.gameSave;
}
