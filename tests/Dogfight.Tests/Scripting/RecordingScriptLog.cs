/*
 * Keeps script log messages in memory, in call order, each prefixed with its level for whole-line
 * comparison.
 */
using Dogfight.Scripting;

namespace Dogfight.Tests.Scripting;

public sealed class RecordingScriptLog : IScriptLog
{
    public List<string> Lines { get; } = [];

    public void Info(string text) => Lines.Add("[Info] " + text);

    public void Warning(string text) => Lines.Add("[Warning] " + text);

    public void Error(string text) => Lines.Add("[Error] " + text);
}
