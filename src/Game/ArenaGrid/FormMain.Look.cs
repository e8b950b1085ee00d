using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Run;
using Game.Run.Soldiers;

namespace Game.ArenaGrid;

// What the player sees beyond the buttons: the run's progress bar, and the runners that found no cell
// flying to the melee button, whose free count rises as each lands.
public sealed partial class FormMain
{
    /// <summary>The thin bar at the top of the run, from the start line to the arena.</summary>
    public GameObject? obj_RunBar;
    public Slider? sliderRun;
    /// <summary>The melee buy button, where runners that found no cell fly to.</summary>
    public RectTransform? meleeButtonTransform;
    /// <summary>Template of a runner flying to the melee button: a small image.</summary>
    public Template? overflowFlyer;
    public float overflowFlyTime = 0.7f;
    /// <summary>Where the extra-coin offer stands from the end of the run: clear of the grid, whose right column its place over the road would cover.</summary>
    public RectTransform? extraCoinArenaSlot;

    /// <summary>
    /// Most flyers one arrival sends. Up to this many runners fly one each; a larger overflow is shared out
    /// among them, so the flight takes the same time whatever the size of the crowd.
    /// </summary>
    public const int MaxOverflowFlyers = 10;

    private int _freeMeleeInFlight;
    private readonly List<GameObject> _flyers = new();
    private readonly List<RectTransform> _flyerRects = new();
    // What each flyer carries while it is on its way, and what it does when it lands; made once per flyer.
    private readonly List<int> _flyerCarries = new();
    private readonly List<Action> _flyerLandings = new();

    /// <summary>Runners still on their way to the melee button; they count as free purchases already.</summary>
    public int freeMeleeInFlight => _freeMeleeInFlight;

    private void ShowLook()
    {
        obj_Battle?.SetActive(false);
        obj_RunBar?.SetActive(false);
        if (sliderRun != null) sliderRun.value = 0f;
    }

    private void StartRunLook()
    {
        obj_RunBar?.SetActive(true);
        // The flyers are made with the run, so the frame the crowd reaches the arena builds none.
        if (overflowFlyer != null) Flyer(MaxOverflowFlyers - 1);
    }

    protected override void Update()
    {
        if (sliderRun == null || obj_RunBar == null || !obj_RunBar.activeSelf || !Player.Exists) return;
        var player = Player.ins;
        var tween = player.tweener;
        if (player.isArrived) sliderRun.value = 1f;
        else if (tween != null && tween.Duration > 0f) sliderRun.value = Math.Clamp(tween.Elapsed / tween.Duration, 0f, 1f);
    }

    /// <summary>The end of the run: the arena panel with fresh prices, and the runners that found no cell flying to the melee button.</summary>
    public void ShowBattlePanel()
    {
        obj_RunBar?.SetActive(false);
        obj_Battle?.SetActive(true);
        MoveExtraCoinClearOfTheGrid();
        FlyOverflow();
        UpdatePriceBuyArmyObject();
    }

    private void MoveExtraCoinClearOfTheGrid()
    {
        var slot = extraCoinArenaSlot;
        var rt = extraCoinTransform?.gameObject.GetComponent<RectTransform>();
        if (slot == null || rt == null) return;
        rt.anchorMin = slot.anchorMin;
        rt.anchorMax = slot.anchorMax;
        rt.anchoredPosition = slot.anchoredPosition;
    }

    private void HideArenaLook() => obj_Battle?.SetActive(false);

    // The runners that the grid could not take were hidden where they stood at the end of the road. Runs once
    // per level over the whole crowd, so it is compiled fully optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FlyOverflow()
    {
        if (!Player.Exists || meleeButtonTransform == null || overflowFlyer == null) return;
        var cam = Host.MainCamera;
        if (cam == null) return;
        var runners = Player.ins.baseSoldiers;
        int overflow = 0;
        for (int i = 0; i < runners.Count; i++)
            if (IsOverflow(runners[i])) overflow++;
        if (overflow == 0) return;
        int flyers = Math.Min(overflow, MaxOverflowFlyers);
        int share = overflow / flyers, extra = overflow % flyers;
        var target = meleeButtonTransform.transform.position;
        // Flyer k carries the next share of runners in list order and leaves from where the first of them stood.
        int k = 0, nextStart = 0, seen = 0;
        for (int i = 0; i < runners.Count && k < flyers; i++)
        {
            var s = runners[i];
            if (!IsOverflow(s)) continue;
            if (seen++ != nextStart) continue;
            int carries = share + (k < extra ? 1 : 0);
            nextStart += carries;
            var p = cam.WorldToScreenPoint(s.transform.position + new Vector3(0, 0.8f, 0));
            var flyer = Flyer(k);
            var t = flyer.transform;
            // A flyer still on its way from an earlier arrival hands over what it carries at once.
            if (_flyerCarries[k] > 0)
            {
                t.KillTweens();
                _freeMeleeInFlight = Math.Max(0, _freeMeleeInFlight - _flyerCarries[k]);
            }
            _flyerRects[k].SetScreenPosition(new Vector2(p.X, p.Y));
            flyer.SetActive(true);
            t.localScale = Vector3.One;
            _flyerCarries[k] = carries;
            _freeMeleeInFlight += carries;
            t.TweenMove(target, overflowFlyTime).SetEase(Ease.InQuad).SetDelay(0.15f + 0.08f * k).SetRecyclable().OnComplete(_flyerLandings[k]);
            k++;
        }
    }

    private static bool IsOverflow(SoldierBase s) => Alive(s) && !s.gameObject.activeSelf;

    private void Land(int k)
    {
        _flyers[k].SetActive(false);
        _freeMeleeInFlight = Math.Max(0, _freeMeleeInFlight - _flyerCarries[k]);
        _flyerCarries[k] = 0;
        UpdatePriceBuyArmyObject();
        Punch(txt_countFreeMelee?.transform.parent);
    }

    private GameObject Flyer(int index)
    {
        while (_flyers.Count <= index)
        {
            var go = Instantiate(overflowFlyer!, transform);
            go.SetActive(false);
            int k = _flyers.Count;
            _flyers.Add(go);
            _flyerRects.Add(go.GetComponent<RectTransform>()!);
            _flyerCarries.Add(0);
            _flyerLandings.Add(() => Land(k));
        }
        return _flyers[index];
    }

    private static void Punch(Transform? t)
    {
        if (t == null) return;
        t.KillTweens();
        t.localScale = Vector3.One;
        t.TweenScale(1.35f, 0.12f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetRecyclable();
    }
}
