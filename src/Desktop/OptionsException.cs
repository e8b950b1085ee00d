namespace Desktop;

/// <summary>A command line the program cannot accept; the message is one line for the user.</summary>
public sealed class OptionsException : Exception
{
    public OptionsException(string message) : base(message) { }
}
