namespace Engine;

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A trigger is set, a bool is true, a number is not zero.</summary>
    If = 1,
    /// <summary>A bool is false (a trigger is not set, a number is zero).</summary>
    IfNot = 2,
    /// <summary>A number is greater than the threshold.</summary>
    Greater = 3,
    /// <summary>A number is less than the threshold.</summary>
    Less = 4,
    /// <summary>A number equals the threshold.</summary>
    Equals = 6,
    /// <summary>A number differs from the threshold.</summary>
    NotEqual = 7,
}
