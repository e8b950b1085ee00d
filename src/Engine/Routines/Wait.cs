namespace Engine;

/// <summary>Base of the values a routine may yield to wait. Yielding null waits one frame.</summary>
public abstract class Wait
{
}
