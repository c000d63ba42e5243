/*
 * Severity of a log line; a disabled GameLog drops only Info.
 */
namespace Tandrel.Runtime.Platform;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
