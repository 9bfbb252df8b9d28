using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Stored settings for scripts: <c>CS.PlayerPrefsManager.Instance:GetData("CurrentRole")</c> (-99 when never stored), <c>:SetData(key, n)</c>.</summary>
public static class PlayerPrefsManagerLua
{
    public static HostType Binding { get; } = HostType.For<PlayerPrefsManager>("PlayerPrefsManager")
        .Inherit(ComponentLua.Binding)
        .Method("GetData", 1, static (ref HostCall c, PlayerPrefsManager s) => c.Return(s.GetData(c.String(1, ScriptQuotas.MaxKeyLength))))
        .Method("SetData", 2, static (ref HostCall c, PlayerPrefsManager s) =>
        {
            string key = c.String(1, ScriptQuotas.MaxKeyLength);
            int value = c.Int(2);
            ScriptQuotas.CheckStoredKey(key);
            s.SetData(key, value);
        })
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(PlayerPrefsManager.Instance))
        .Build();
}
