using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;
using Game.Run;

namespace Game.ArenaGrid;

/// <summary>
/// A small level badge over the head of each of the player's soldiers on the grid while the player
/// arranges them (a grid of look-alike level-1s does not read without it). Badges are screen images
/// that follow the soldiers through the camera; they go when the battle starts.
/// </summary>
public sealed class ArenaBadges : Behaviour
{
    /// <summary>A badge: an image with a child text "Level"; the tint of the image tells the type.</summary>
    public Template? badgeTemplate;
    public Color meleeColor = Color.Hex("#2F80ED");
    public Color rangeColor = Color.Hex("#F2994A");
    public List<RectTransform> badges = new();

    private readonly List<Text> _labels = new();
    private readonly List<Image> _faces = new();
    private readonly List<int> _shownLevel = new();

    protected override void LateUpdate()
    {
        int used = 0;
        var cam = Host.MainCamera;
        var arena = Arena.ins;
        bool arranging = cam != null && Alive(arena) && Game.Flow.LevelManager.Exists
            && Game.Flow.LevelManager.ins.levelState == LevelState.ArenaMode
            && !(Controller.Exists && Controller.ins.isFightMode);
        if (arranging)
        {
            var list = arena!.soldiersInArena;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (!Alive(s) || !s.isAlive || s.isEnemy || !s.gameObject.activeInHierarchy) continue;
                var head = s.canvasHealth != null ? s.canvasHealth.transform.position : s.transform.position + new Vector3(0, 1.6f, 0);
                var p = cam!.WorldToScreenPoint(head);
                if (p.Z <= 0.1f) continue;
                if (!Badge(used, out var rt)) break;
                rt.SetScreenPosition(new Vector2(p.X, p.Y));
                if (_shownLevel[used] != s.level)
                {
                    _shownLevel[used] = s.level;
                    _labels[used].text = NumberText.Of(s.level);
                }
                _faces[used].color = s.type == SoldierType.Range ? rangeColor : meleeColor;
                used++;
            }
        }
        for (int i = used; i < badges.Count; i++)
            if (badges[i].gameObject.activeSelf) badges[i].gameObject.SetActive(false);
        FitBadges(used);
    }

    /// <summary>The smallest a badge may shrink to so that none covers another.</summary>
    public float minScale = 0.45f;

    /// <summary>
    /// Shrinks the shown badges alike, where rows stand close on the screen, until no badge covers another;
    /// at full size when there is room.
    /// </summary>
    private void FitBadges(int used)
    {
        if (used == 0) return;
        float size = 0f;
        float closest = float.PositiveInfinity;
        for (int i = 0; i < used; i++)
        {
            var r = badges[i];
            r.transform.localScale = System.Numerics.Vector3.One;
            var box = r.GetScreenRect();
            size = MathF.Max(size, MathF.Max(box.width, box.height));
            var a = r.screenPosition;
            for (int j = 0; j < i; j++)
            {
                var b = badges[j].screenPosition;
                // Round badges: they touch when their centres are one badge apart.
                closest = MathF.Min(closest, System.Numerics.Vector2.Distance(a, b));
            }
        }
        if (size <= 0f || closest >= size) return;
        float scale = MathF.Max(minScale, closest / size * 0.96f);
        var s3 = new System.Numerics.Vector3(scale, scale, 1f);
        for (int i = 0; i < used; i++) badges[i].transform.localScale = s3;
    }

    private bool Badge(int index, out RectTransform rt)
    {
        if (index >= badges.Count)
        {
            rt = null!;
            if (badgeTemplate == null) return false;
            var go = Instantiate(badgeTemplate, transform);
            rt = go.GetComponent<RectTransform>()!;
            badges.Add(rt);
            _faces.Add(go.GetComponent<Image>()!);
            _labels.Add(go.transform.Find("Level")!.gameObject.GetComponent<Text>()!);
            _shownLevel.Add(-1);
        }
        rt = badges[index];
        if (!rt.gameObject.activeSelf) rt.gameObject.SetActive(true);
        return true;
    }
}
