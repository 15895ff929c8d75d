namespace Quorvale.Engine.Core;

/// <summary>The three levels of the engine's log.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}
