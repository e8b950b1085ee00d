namespace Game.Run.RoadObjects;

/// <summary>A raised road piece; the ramp's trigger lifts the runners onto it, so revealing it does nothing.</summary>
public sealed class Con_Duong_Tren_Cao : HideTrapBase
{
}
