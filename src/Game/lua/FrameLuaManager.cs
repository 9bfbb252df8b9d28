using System.Collections;
using System.Text;
using Dogfight.Engine;

namespace Dogfight.Game;

/// <summary>
/// Fetches the listed Lua scripts of the platform's bucket folder one after another, checks each against the
/// folder's signed manifest, decodes it and keeps it by name for the whole run. It runs no script itself.
/// </summary>
public sealed class FrameLuaManager : Component
{
    public const string ScriptSuffix = ".lua.txt";

    /// <summary>The folder QQ and unknown kinds take, so they still reach a scripted start screen.</summary>
    public const string FallbackFolder = "FrameLuaCode/Horizontal/";

    private static readonly PerGame<FrameLuaManager?> Cached = new();

    /// <summary>The cached manager, or the one on "Main" once the cached one is gone.</summary>
    public static FrameLuaManager Instance => FindRequired(ref Cached.Value, "Main");

    /// <summary>Bare script names, fetched in this order.</summary>
    public List<string> LoadLuaNames { get; set; } = [.. GameSettings.Current.LoadLuaNames];

    /// <summary>Script name to decoded text.</summary>
    public Dictionary<string, ScriptText> Scripts { get; } = new(StringComparer.Ordinal);

    /// <summary>Base address of the platform's Lua folder; set by <see cref="SwitchPlatForm"/> only.</summary>
    public string HttpPath { get; private set; } = string.Empty;

    /// <summary>The bucket folder of <see cref="HttpPath"/>, as the manifest names it.</summary>
    public string LuaFolder { get; private set; } = string.Empty;

    /// <summary>
    /// Scripts the game's screens cannot work without (scene data): one of them missing, refused or not listed is
    /// a failed start-up. The others (advert units, trap panels) may fail with a logged error.
    /// </summary>
    public List<string> RequiredLuaNames { get; set; } = [];

    /// <summary>Public key (base64 SubjectPublicKeyInfo, P-256) the folder's manifest must be signed with.</summary>
    public string ScriptPublicKey { get; set; } = GameSettings.Current.ScriptPublicKey;

    /// <summary>Chooses the folder, then starts fetching; <paramref name="actionFinish"/> runs once every listed file was tried.</summary>
    public void Load(Action actionFinish)
    {
        SwitchPlatForm();
        // Which bucket and key this run trusts, so an operator can tell at a glance; never more than the public key's fingerprint.
        Log.Info($"FrameLuaManager: scripts from {HttpPath}, signed with the key {ScriptManifest.Fingerprint(ScriptPublicKey)}");
        StartRoutine(LoadLogic(actionFinish));
    }

    public void SwitchPlatForm()
    {
        var kind = FrameInit.Instance.PlatformType;
        LuaFolder = kind switch
        {
            PlatformKind.Wechat => "FrameLuaCode/Horizontal/",
            PlatformKind.Oppo or PlatformKind.Vivo => "FrameLuaCode/OV/",
            PlatformKind.Meta => "FrameLuaCode/233/",
            _ => FallbackFolder,
        };
        if (kind is not (PlatformKind.Wechat or PlatformKind.Oppo or PlatformKind.Vivo or PlatformKind.Meta))
        {
            Log.Info($"FrameLuaManager: platform \"{kind}\" has no Lua folder of its own; using {FallbackFolder}");
        }

        HttpPath = FrameInit.ServerPath + LuaFolder;
    }

#pragma warning disable IDE1006 // names the game's scripts and scene data use, kept as they spell them
    /// <summary>The decoded text of a downloaded script.</summary>
    /// <exception cref="KeyNotFoundException">No text was stored under <paramref name="Name"/>.</exception>
    public ScriptText GetLua(string Name) =>
        Scripts.TryGetValue(Name, out var text) ? text : throw new KeyNotFoundException($"no downloaded Lua script named \"{Name}\"");
#pragma warning restore IDE1006

    /// <summary>
    /// Fetches every listed script again (a republished bucket): on success the new texts replace the old ones, here
    /// and for every script's next binding, and <paramref name="done"/> gets null; otherwise nothing changes and it
    /// gets the reason, so the last good scripts keep running.
    /// </summary>
    public void Refetch(Action<string?> done)
    {
        var fetched = new Dictionary<string, ScriptText>(StringComparer.Ordinal);
        StartRoutine(FetchAll(fetched, (what, why) => done($"{what}: {why}"), () =>
        {
            foreach (var (name, text) in fetched)
            {
                Scripts[name] = text;
            }

            LuaBehaviourHttp.ReplaceTexts(fetched);
            done(null);
        }));
    }

    // Stops at the first failure that decides the outcome: a manifest that cannot be used, or a required script.
    private IEnumerator LoadLogic(Action actionFinish)
    {
        foreach (var required in RequiredLuaNames)
        {
            if (!LoadLuaNames.Contains(required, StringComparer.Ordinal))
            {
                StartupFailure.Report($"Lua script \"{required}\"", LoadLuaNames.Count == 0
                    ? "LoadLuaNames is empty, so the screens have no scripts"
                    : "it is not listed in LoadLuaNames, and the screens need it");
                yield break;
            }
        }

        yield return FetchAll(Scripts, StartupFailure.Report, actionFinish);
    }

    private IEnumerator FetchAll(Dictionary<string, ScriptText> into, Action<string, string> fail, Action finish)
    {
        var manifest = new ManifestFetch();
        if (LoadLuaNames.Count > 0)
        {
            yield return manifest.Run(this);
            if (manifest.Failure is { } failure)
            {
                fail($"script manifest {HttpPath}{ScriptManifest.ManifestFileName}", failure);
                yield break;
            }
        }

        for (int index = 0; index < LoadLuaNames.Count; index++)
        {
            var name = LoadLuaNames[index];
            var url = HttpPath + name + ScriptSuffix;
            var fetch = new Fetch(url);
            yield return fetch.Run();
            string? refusal = null;
            if (fetch.Body is null)
            {
                refusal = fetch.Error.Length > 0 ? fetch.Error : "download failed";
            }
            else if (!manifest.Check(name, fetch.Body, out var why))
            {
                refusal = why;
                Log.Error($"Lua script \"{name}\" refused: {why}");
            }

            if (refusal is null)
            {
                into[name] = ScriptText.Downloaded(name, Code4927.scode(Encoding.UTF8.GetString(fetch.Body!)));
            }
            else if (RequiredLuaNames.Contains(name, StringComparer.Ordinal))
            {
                fail($"Lua script \"{name}\" {url}", refusal);
                yield break;
            }
        }

        finish();
    }

    /// <summary>One file over the transport of the platform kind, read afresh for every file.</summary>
    private sealed class Fetch(string url)
    {
        /// <summary>The received bytes, or null when the transfer failed.</summary>
        public byte[]? Body { get; private set; }

        /// <summary>Why the transfer failed; empty on success.</summary>
        public string Error { get; private set; } = string.Empty;

        public IEnumerator Run()
        {
            StartupProgress.BeginFetch(url, LoadingStatus.Scripts);
            var web = World.Current.Web;
            if (FrameInit.Instance.PlatformType == PlatformKind.Wechat)
            {
                var download = web.Download(url);
                yield return download;
                StartupProgress.EndFetch();
                Body = string.IsNullOrEmpty(download.Error) ? download.Bytes : null;
                Error = download.Error ?? string.Empty;
                yield break;
            }

            if (!Uri.TryCreate(url, UriKind.Absolute, out _))
            {
                StartupProgress.EndFetch();
                Error = $"not an absolute address: {url}";
                Log.Info(Error);
                yield break;
            }

            var request = web.Request(url).Send();
            yield return request;
            StartupProgress.EndFetch();
            if (request.Result == WebResult.Success)
            {
                Body = request.Bytes;
            }
            else
            {
                Error = request.Error;
                Log.Info(request.Error);
            }
        }
    }

    /// <summary>The folder's manifest and its signature; without a verified manifest every script is refused.</summary>
    private sealed class ManifestFetch
    {
        private ScriptManifest? manifest;
        private string error = "the script manifest was not fetched";

        /// <summary>Why the manifest cannot be used, or null once it verified.</summary>
        public string? Failure => manifest is null ? error : null;

        public IEnumerator Run(FrameLuaManager owner)
        {
            var list = new Fetch(owner.HttpPath + ScriptManifest.ManifestFileName);
            yield return list.Run();
            if (list.Body is null)
            {
                error = $"the script manifest could not be fetched: {(list.Error.Length > 0 ? list.Error : "download failed")}";
                yield break;
            }

            var signature = new Fetch(owner.HttpPath + ScriptManifest.SignatureFileName);
            yield return signature.Run();
            if (signature.Body is null)
            {
                error = $"the script manifest's signature {ScriptManifest.SignatureFileName} could not be fetched: {(signature.Error.Length > 0 ? signature.Error : "download failed")}";
                yield break;
            }

            if (ScriptManifest.TryLoad(list.Body, Encoding.ASCII.GetString(signature.Body), owner.ScriptPublicKey, owner.LuaFolder, out var loaded, out var why)
                && ManifestVersions.Current.Accept(owner.ScriptPublicKey, owner.LuaFolder, loaded.Version, out why))
            {
                manifest = loaded;
            }
            else
            {
                error = why;
            }
        }

        public bool Check(string name, byte[] published, out string refusal)
        {
            if (manifest is null)
            {
                refusal = error;
                return false;
            }

            return manifest.Check(name, published, out refusal);
        }
    }
}
