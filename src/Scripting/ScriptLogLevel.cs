/*
 * Picks the IScriptLog method a line goes to; ScriptLogLimiter sends unmatched levels to Info.
 */
namespace Dogfight.Scripting;

internal enum ScriptLogLevel
{
    Info,
    Warning,
    Error,
}
