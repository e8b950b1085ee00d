using System.Numerics;
using Engine;
using Engine.Tweens;
using Game.ArenaGrid;

namespace Game.Run.Soldiers;

// The drag operations of the arena grid, driven by the arena branch of the controller.
public partial class SoldierBase
{
    /// <summary>How high a carried soldier hovers above the point under the finger.</summary>
    public const float HoverHeight = 0.75f;

    /// <summary>One drag step: moves towards the point under the finger, hovering above it, within this frame.</summary>
    public void MoveToTarget(Vector3 targetMove)
    {
        // A fresh short move each frame; recycled, so carrying allocates nothing once warm.
        transform.TweenMove(targetMove + new Vector3(0f, HoverHeight, 0f), Host.Time.deltaTime)
            .SetEase(Ease.Linear)
            .SetRecyclable();
    }

    /// <summary>
    /// Finds the cell whose anchor is nearest to the soldier and shows its highlight alone. Cells are
    /// visited from the front row back and left to right; of cells at the same distance the one visited
    /// later wins, so the lower row, and within a row the higher x.
    /// </summary>
    public void CheckPosNearestInMatrix()
    {
        var arena = Arena.ins;
        if (!Alive(arena)) return;
        var cells = arena!.matrixArena;
        int w = cells.GetLength(0), h = cells.GetLength(1);
        var here = transform.position;
        float best = 99999f;
        for (int cy = h - 1; cy >= 0; cy--)
            for (int cx = 0; cx < w; cx++)
            {
                var anchor = cells[cx, cy].transPos;
                if (anchor == null) continue;
                float d = Vector3.Distance(anchor.position, here);
                if (d <= best)
                {
                    best = d;
                    coordinateNearestInMatrix = (cx, cy);
                }
            }
        var (nx, ny) = coordinateNearestInMatrix;
        for (int cy = h - 1; cy >= 0; cy--)
            for (int cx = 0; cx < w; cx++)
                arena.SetActiveGreenBorder(cx, cy, cx == nx && cy == ny);
    }

    /// <summary>Drops the soldier on the cell found last by <see cref="CheckPosNearestInMatrix"/>; the arena decides the rest.</summary>
    public void FallToNearestCoordinateInMatrix()
    {
        var arena = Arena.ins;
        if (!Alive(arena)) return;
        arena!.TurnOffAllMaterialToNormal();
        arena.CheckToMergeOrPlaceSoldier(this, coordinateNearestInMatrix.x, coordinateNearestInMatrix.y);
    }
}
