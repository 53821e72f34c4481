namespace Hush.Engine.Scenes;

/// <summary>
/// Level data that cannot be loaded. The message is complete on its own: the file, the object, the component and the
/// field at fault, what is wrong and what to write instead. Loaders catch it and log the message, never a stack trace.
/// </summary>
public sealed class LevelDataException : Exception
{
    /// <summary>Creates the error with its full message.</summary>
    public LevelDataException(string message) : base(message) { }

    /// <summary>Creates the error with its full message and the fault beneath it.</summary>
    public LevelDataException(string message, Exception inner) : base(message, inner) { }

    /// <summary>Creates the error with a generic message.</summary>
    public LevelDataException() : base("Bad level data.") { }
}
