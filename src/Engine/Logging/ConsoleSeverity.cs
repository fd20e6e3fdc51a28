/*
 * Selects a console line's prefix and, on a terminal, its colour.
 */
namespace Engine;

public enum ConsoleSeverity
{
    Log,
    Warning,
    Error,
    Exception,
}
