using Engine;

namespace Game.Run.RoadObjects;

/// <summary>The prisoner on the road ("Linh_Cam_Tu"); the first runner to reach it is taken away (see <see cref="RunnerTriggers.Prisoner"/>).</summary>
public sealed class Linh_Cam_tu : Behaviour
{
}
