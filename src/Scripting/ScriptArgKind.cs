/*
 * Tells which field of a ScriptArg carries its value.
 */
namespace Dogfight.Scripting;

internal enum ScriptArgKind
{
    /// <summary>
    /// Must stay zero, because ScriptArg.Nil is the default struct.
    /// </summary>
    Nil,
    Boolean,
    Number,
    Integer,
    String,
    Table,
    Host,
}
