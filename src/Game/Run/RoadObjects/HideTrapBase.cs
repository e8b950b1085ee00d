using Engine;

namespace Game.Run.RoadObjects;

/// <summary>A road piece that stays hidden or open until the crowd crosses its reveal trigger.</summary>
public class HideTrapBase : Behaviour
{
    /// <summary>Reveals or closes the piece; every runner crossing the reveal trigger calls it again.</summary>
    public virtual void Active() { }
}
