namespace Kestrune.App;

/// <summary>A bad command line: the message is the one line shown to the user; the exit code is 2.</summary>
public sealed class UsageException(string message) : Exception(message);
