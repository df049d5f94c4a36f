namespace Odonata.Engine.Backend;

/// <summary>
/// The machine lacks what a backend needs (no display, no OpenGL): the player's setup, not a fault of the
/// game, so the command line says it in one line instead of reporting an internal error.
/// </summary>
public sealed class BackendUnavailableException(string message) : Exception(message);
