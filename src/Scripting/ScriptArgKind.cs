/*
 * Tells which field of a ScriptArg carries its value.
 */
namespace Dogfight.Scripting;

internal enum ScriptArgKind
{
    /// <summary>
    /// Must stay first: ScriptArg.Nil is default, whose kind is zero.
    /// </summary>
    Nil,
    Boolean,
    Number,
    String,
    Table,
    Host,
}
