namespace Odonata.Commands;

/// <summary>The command line asked for something it cannot have: exit 2 with this one line.</summary>
internal sealed class UsageException(string message) : Exception(message);
