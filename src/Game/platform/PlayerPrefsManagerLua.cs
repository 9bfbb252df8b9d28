/*
 * Builds the script-side view of the stored settings once, when the static property is
 * initialised. Each script call lands on the manager, which picks the storage by platform kind;
 * reads go straight through, while writes first pass the quota on script keys.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Stored settings for scripts: <c>CS.PlayerPrefsManager.Instance:GetData("CurrentRole")</c> (-99 when never stored), <c>:SetData(key, n)</c>.</summary>
public static class PlayerPrefsManagerLua
{
    public static HostType Binding { get; } = HostType.For<PlayerPrefsManager>("PlayerPrefsManager")
        .Summary("The stored settings of the platform (integers by key; -99 when never stored).")
        .Inherit(ComponentLua.Binding)
        .Method("GetData", 1, static (ref HostCall c, PlayerPrefsManager s) => c.Return(s.GetData(c.String(1, ScriptQuotas.MaxKeyLength))))
        .Doc("The stored value of the key, or -99.", "key: string")
        .Returns("integer")
        .Method("SetData", 2, static (ref HostCall c, PlayerPrefsManager s) =>
        {
            string key = c.String(1, ScriptQuotas.MaxKeyLength);
            int value = c.Int(2);
            // Must run before the write: a refusal has to throw here, while the key is still
            // absent from the store. The keys compared include those kept from earlier runs, so a
            // restart gives no new allowance.
            ScriptQuotas.CheckStoredKey(key, s.StoredKeys);
            s.SetData(key, value);
        })
        .Doc("Stores the value under the key (at most 64 bytes); beyond the game's own keys, scripts may keep 8 of their own.", "key: string", "value: integer")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(PlayerPrefsManager.Instance))
        .Doc("The stored-settings manager on \"Main\".")
        .Returns("PlayerPrefsManager")
        .Build();
}
