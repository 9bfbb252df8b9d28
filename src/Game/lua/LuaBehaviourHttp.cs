using System.Diagnostics.CodeAnalysis;
using Dogfight.Engine;
using Dogfight.Hosts.WeChat;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Binds a scene object to a downloaded script. All downloaded-script behaviours share one virtual machine and
/// keep their environments by name for the whole run, so a panel bound again finds what its script set before.
/// The script's "update" and "ondestroy" are held as function references, so the per-frame step is one call.
/// </summary>
public class LuaBehaviourHttp : Component
{
    /// <summary>An "update" failing this many times in a row is not called again until the behaviour is bound anew.</summary>
    public const int MaxUpdateFailures = 10;

    private static readonly PerGame<SharedMachine> Shared = new(static () => new SharedMachine());
    private readonly LuaScriptFunctions functions = new();
    private List<WeChatAd>? adverts;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The machine of every downloaded-script behaviour of the game, created on first use, closed with the game.</summary>
    public static ScriptVm luaEnv => Shared.Value.Vm;

    /// <summary>Environment name to environment; entries are never removed.</summary>
    public static IReadOnlyDictionary<string, ScriptTable> scenvs => Environments;

    /// <summary>Environment name to script text; the first text stored under a name stays.</summary>
    public static IReadOnlyDictionary<string, ScriptText> luascs => Texts;
#pragma warning restore IDE1006

    private static Dictionary<string, ScriptTable> Environments => Shared.Value.Environments;

    private static Dictionary<string, ScriptText> Texts => Shared.Value.Texts;

    /// <summary>Name of the downloaded script.</summary>
    public string LuaName { get; set; } = string.Empty;

    /// <summary>Environment name; empty means the <see cref="LuaName"/>.</summary>
    public string EnvName { get; set; } = string.Empty;

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    public ScriptFunction? luaUpdate => functions.Update;

    public ScriptFunction? luaOnDestroy => functions.OnDestroy;
#pragma warning restore IDE1006

    /// <summary>The shared environment this behaviour is bound to, or null while unbound.</summary>
    protected internal ScriptTable? Environment => Environments.GetValueOrDefault(EnvName);

    /// <summary>
    /// Keeps an advert this behaviour's script made, to destroy with the behaviour: what a screen's script makes
    /// goes with the screen, while a unit on a persistent object keeps its adverts for the run.
    /// </summary>
    internal void Own(WeChatAd advert)
    {
        adverts ??= [];
        adverts.RemoveAll(static a => a.IsDestroyed);
        adverts.Add(advert);
    }

    /// <summary>Binds to the downloaded script named <see cref="LuaName"/>.</summary>
    /// <exception cref="KeyNotFoundException">No script of that name was downloaded.</exception>
    /// <exception cref="ScriptException">The script failed.</exception>
    public void Init() => BindLua(FrameLuaManager.Instance.GetLua(LuaName));

    /// <summary>
    /// Looks a behaviour up and binds it as <see cref="Init"/> does, catching what a binding fails with (no such
    /// object, no such script, a failing script); false with the failure's message when it did not bind.
    /// </summary>
    public static bool TryInit(Func<LuaBehaviourHttp> find, [NotNullWhen(false)] out string? failure)
    {
        try
        {
            find().Init();
            failure = null;
            return true;
        }
        catch (Exception ex) when (ex is ScriptException or KeyNotFoundException or InvalidOperationException)
        {
            failure = ex.Message;
            return false;
        }
    }

    /// <exception cref="ScriptException">The script or its "loaded" failed; the environment and text stay registered.</exception>
    public void BindLua(ScriptText value)
    {
        if (EnvName.Length == 0)
        {
            EnvName = LuaName;
        }

        Texts.TryAdd(EnvName, value);
        if (!Environments.TryGetValue(EnvName, out var env))
        {
            env = luaEnv.NewEnvironment();
            Environments[EnvName] = env;
        }

        env.Set("self", ScriptArg.Host(this));
        var text = Texts[EnvName];
        luaEnv.Run(text.Text, text.ChunkName, env);

        using var loaded = env.GetFunction("loaded");
        functions.Read(env);
        loaded?.Call();
        BindFunc();
    }

    /// <summary>
    /// A republished bucket's scripts: each becomes the text its environment runs at its next binding (the first
    /// text no longer stays).
    /// </summary>
    public static void ReplaceTexts(IReadOnlyDictionary<string, ScriptText> texts)
    {
        foreach (var (name, text) in texts)
        {
            if (Texts.ContainsKey(name))
            {
                Texts[name] = text;
            }
        }
    }

    /// <summary>
    /// Forgets an environment, so the script's next binding starts from fresh globals, as at the start of a run;
    /// for a reloaded screen, whose behaviour is about to be destroyed and bound anew.
    /// </summary>
    public static void ForgetEnvironment(string envName)
    {
        if (Environments.Remove(envName, out var env))
        {
            env.Dispose();
        }
    }

    /// <summary>Run at the end of every binding, after "loaded": derived classes fetch their script functions here.</summary>
    protected virtual void BindFunc()
    {
    }

    /// <summary>Run when the object is destroyed, after "ondestroy".</summary>
    protected virtual void OffFunc()
    {
    }

    protected override void OnFrame() => functions.RunUpdate(this);

    protected override void OnDestroyed()
    {
        try
        {
            functions.RunDestroy();
        }
        finally
        {
            OffFunc();
            foreach (var advert in adverts ?? [])
            {
                if (!advert.IsDestroyed)
                {
                    advert.Destroy();
                }
            }
        }
    }

    // One game's machine with its environments and texts by name.
    private sealed class SharedMachine : IDisposable
    {
        private ScriptVm? vm;

        public ScriptVm Vm => vm ??= LuaMachine.Create();

        public Dictionary<string, ScriptTable> Environments { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, ScriptText> Texts { get; } = new(StringComparer.Ordinal);

        public void Dispose()
        {
            Environments.Clear();
            Texts.Clear();
            vm?.Dispose();
            vm = null;
        }
    }
}
