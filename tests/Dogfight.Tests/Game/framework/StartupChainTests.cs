/*
 * Runs the start-up sequence in a simulated world and judges it mostly by the log it leaves. A
 * GameRun is built for a platform kind, with an optional callback that alters the settings first,
 * and is then stepped until an expected line or a failure message appears. The tests cover the
 * normal order of events per platform, and what happens when tuning values, the timer service,
 * usable scripts or the data folder are missing. Some of those faults must be survived with a
 * logged warning or error, while others must stop start-up before the start scene loads.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Framework;

public sealed class StartupChainTests
{
    /// <summary>
    /// Rows pair a platform kind with log fragments in the order they must appear. Other lines may
    /// stand between them, so a new log message does not break a row, but moving a step does.
    /// </summary>
    public static TheoryData<string, string[]> Chains => new()
    {
        { PlatformKind.Wechat, ["FrameInit : Finished", "LuaTimerTicker Inited", "Sound Inited: music volume", "Sound: music BGM started", "WXManager: InitFinished 0", "WXADIns Inited", "Scene loaded: FrameStart"] },
        { PlatformKind.Oppo, ["loading progress 0", "FrameInit : Finished", "loading progress 50", "LuaTimerTicker Inited", "loading progress 100", "Sound Inited: music volume", "Sound: music BGM started", "Quick-game host: initialised", "Scene loaded: FrameStart"] },
        { PlatformKind.Vivo, ["FrameInit : Finished", "LuaTimerTicker Inited", "Sound Inited: music volume", "Sound: music BGM started", "Quick-game host: initialised", "Scene loaded: FrameStart"] },
        { PlatformKind.Meta, ["FrameInit : Finished", "LuaTimerTicker Inited", "Sound Inited: music volume", "Sound: music BGM started", "233 advert SDK: initialised with app key \"skyace\"", "Scene loaded: FrameStart"] },
        { PlatformKind.QQ, ["FrameInit : Finished", "LuaTimerTicker Inited", "Sound Inited: music volume", "Sound: music BGM started", "no host services exist", "Scene loaded: FrameStart"] },
        // A kind outside the five is playable but silent: the sound manager plays nothing for it.
        { "Steam", ["FrameInit : Finished", "LuaTimerTicker Inited", "Sound Inited: music volume", "no host services exist", "Scene loaded: FrameStart"] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Each_platform_kind_runs_the_chain_in_order_and_reaches_the_start_screen(string kind, string[] expected)
    {
        using var run = new GameRun(kind);
        run.StepUntilLogged("Scene loaded: FrameStart");
        var positions = expected.Select(run.IndexOf).ToArray();
        // Presence has to be checked before order: a missing line has a negative position, which
        // could sort to the front and pass the next assertion if it were the first one expected.
        Assert.All(positions, p => Assert.True(p >= 0, $"missing one of [{string.Join(", ", expected)}] in:\n{string.Join('\n', run.Log.Lines)}"));
        // Positions must already be in ascending order. For example 3, 9, 7 sorts to 3, 7, 9,
        // which differs, so the test fails.
        Assert.Equal(positions.Order(), positions);
        // A position says nothing about repeats, so the counts make sure that initialisation and
        // the scene load ran once.
        Assert.Equal(1, run.Log.Count("FrameInit : Finished"));
        Assert.Equal(1, run.Log.Count("Scene loaded: FrameStart"));
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        var played = ((SilentAudioBackend)run.World.Audio).Played;
        // Ties the log to the audio backend: BGM must have been played exactly when the row
        // expects the music line, so for "Steam" it must be absent.
        Assert.Equal(expected.Contains("Sound: music BGM started"), played.Contains("BGM"));
    }

    [Fact]
    public void Missing_sound_values_fall_back_to_defaults_with_a_warning()
    {
        // No tuning exists under this game type, so the sound values cannot be found and the
        // fallbacks 0.6, 0.8 and 0.05 come into use.
        using var run = new GameRun(PlatformKind.Wechat, s => s.GameType = "NoSuchTuning");
        run.StepUntilLogged("Scene loaded: FrameStart");
        Assert.True(run.Log.Contains("[Warning] SoundSetting \"BGMVolume\" is missing; using 0.6"));
        Assert.True(run.Log.Contains("Sound Inited: music volume 0.6, effect volume 0.8, EFXTime 0.05"));
    }

    [Fact]
    public void A_first_scene_without_the_timer_service_still_reaches_the_start_screen()
    {
        using var run = new GameRun(PlatformKind.Wechat);
        // Removed before the first step, so the chain meets the gap when it reaches the timer. The
        // error is logged, yet the start scene still has to load.
        run.World.DestroyImmediate(GameObject.Find("LuaTimerTicker")!);
        run.StepUntilLogged("Scene loaded: FrameStart");
        Assert.True(run.Log.Contains("[Error] LuaTimerTicker: not bound: No LuaTimerTicker on \"LuaTimerTicker\"."));
    }

    [Theory]
    [InlineData("unlisted", "Lua script \"UIStartPanel\": it is not listed in LoadLuaNames")]
    [InlineData("empty", "Lua script \"UIStartPanel\": LoadLuaNames is empty")]
    [InlineData("key", "script manifest ")]
    public void A_build_whose_screens_cannot_work_is_a_failed_start_up_not_a_dead_start_screen(string fault, string message)
    {
        using var run = new GameRun(PlatformKind.Wechat, s =>
        {
            switch (fault)
            {
                case "unlisted":
                    // Only one name is dropped, so the message has to single out the script that
                    // is missing from an otherwise full list.
                    s.LoadLuaNames = [.. GameSettings.DefaultLuaNames.Where(n => n != "UIStartPanel")];
                    break;
                case "empty":
                    s.LoadLuaNames = [];
                    break;
                default:
                    // A newly made P-256 key is well formed, but nothing was signed with it, so
                    // the failure shows up at the script manifest and not as a badly formatted
                    // setting.
                    using (var other = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256))
                    {
                        s.ScriptPublicKey = Convert.ToBase64String(other.ExportSubjectPublicKeyInfo());
                    }

                    break;
            }
        });
        run.StepUntilAnswered(() => StartupFailure.Message is not null, "a start-up failure");
        // Extra frames after the failure give a late scene load the chance to happen, so that its
        // absence from the log means something.
        run.Step(10);

        Assert.StartsWith(message, StartupFailure.Message, StringComparison.Ordinal);
        Assert.False(run.Log.Contains("Scene loaded: FrameStart"));
    }

    [Theory]
    [InlineData(PlatformKind.Oppo)]
    [InlineData(PlatformKind.Wechat)]
    public void A_data_folder_that_cannot_be_made_keeps_stored_settings_in_memory_with_a_warning(string kind)
    {
        string? blocked = null;
        using var run = new GameRun(kind, s =>
        {
            // A plain file already sits at the path, so creating a folder there fails without any
            // need to change permissions.
            blocked = Path.Combine(s.DataDirectory, "taken");
            File.WriteAllText(blocked, "a file where the folder should be");
            s.DataDirectory = blocked;
        });
        run.StepUntilLogged("Scene loaded: FrameStart");

        // Several stores use the data folder, yet the warning must appear once and not once per
        // store.
        Assert.Single(run.Log.Lines, l => l.StartsWith("[Warning] Data folder ", StringComparison.Ordinal) && l.Contains("cannot be made", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Log.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Equal(kind == PlatformKind.Wechat, GameObject.Find("WXManager") is not null);
        // A null path means the store has no file behind it. Preferences, sound volumes and
        // quick-game storage must all have fallen back to memory.
        Assert.Null(run.World.Preferences.FilePath);
        Assert.Null(Sound.Instance!.Volumes.FilePath);
        Assert.Null(Dogfight.Hosts.QuickGame.QuickGameHost.Instance.StorageFilePath);
        // Without a file, a value must still be readable within the same run after it is set.
        PlayerPrefsManager.Instance.SetData("CurrentRole", 2);
        Assert.Equal(2, PlayerPrefsManager.Instance.GetData("CurrentRole"));
        Assert.Null(StartupFailure.Message);
    }
}
