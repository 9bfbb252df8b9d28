namespace Dogfight.Scripting;

/// <summary>Where <c>CS.Debug.Log*</c> and <c>print</c> of a virtual machine go.</summary>
public interface IScriptLog
{
    void Info(string text);

    void Warning(string text);

    void Error(string text);
}
