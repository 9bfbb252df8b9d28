namespace Dogfight.Scripting;

/// <summary>A script function held for host delegates; released by the maintenance tick once its callback is collected.</summary>
internal readonly record struct CallbackSlot(int Function, WeakReference<ScriptCallback> Callback);
