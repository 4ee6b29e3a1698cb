namespace Engine.Saves;

/// <summary>A save file that cannot be used: the message says in one line what is wrong with it.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string message, Exception? inner = null) : base(message, inner) { }
}
