/*
 * Checks how Sound opens its music and effect channels, spaces and ranks effects and applies the
 * player's volumes, and how SoundVolumes stores them. A test calls Start first, which restarts the
 * headless game and fills the world and frameInit fields, then usually Init, and then moves time
 * with game.Step, 60 frames to the second. What sounded is read from the clips the silent backend
 * lists; one long simulation swaps in ChannelRecorder, which also notes clips cut off. Init starts
 * the effect countdown, so many tests step past it before asking for an effect.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Audio;

public sealed class SoundTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's game,
    /// and Dispose ends it.
    /// </summary>
    private readonly HeadlessGame game = new();
    /// <summary>
    /// Null until Start runs, and replaced by each further call of Start, so a reference kept from
    /// before a second Start belongs to the old world.
    /// </summary>
    private World world = null!;
    private FrameInit frameInit = null!;

    /// <summary>
    /// Looked up on each use because Start changes the world. The cast fails once a test has put
    /// another backend into world.Audio.
    /// </summary>
    private SilentAudioBackend Backend => (SilentAudioBackend)world.Audio;

    public void Dispose() => game.Dispose();

    [Fact]
    public void Init_makes_two_channels_at_the_given_volumes_and_keeps_the_object_across_scenes()
    {
        var sound = Start(PlatformKind.Wechat, isOpen: true);
        using var log = new LogRecorder();
        sound.Init(0.6f, 0.8f, 0f);

        Assert.True(sound.GameObject.Persistent);
        var music = sound.m_bgSound!;
        var effects = sound.m_effectSound!;
        Assert.Equal((0.6f, true, false), (music.Volume, music.Loop, music.PlayOnCreation));
        Assert.Equal((0.8f, false), (effects.Volume, effects.Loop));
        Assert.Equal(2, sound.GameObject.Components.OfType<AudioSource>().Count());
        Assert.True(log.Contains("[Info] Sound Inited: music volume 0.6, effect volume 0.8, EFXTime 0"));

        // The scene change would take a non-persistent object with it. Two frames let the
        // asynchronous load finish, so the music still playing afterwards shows that both the
        // object and its channel outlived the old scene.
        sound.PlayBg("BGM");
        world.Scenes.Register("Next", () => new GameObject("Other"));
        world.Scenes.LoadAsync("Next");
        game.Step(2);
        Assert.Same(sound, Sound.Instance);
        Assert.True(music.IsPlaying);
    }

    /// <summary>
    /// The second request comes half a second into the tune, so a restart would add another "BGM"
    /// to Played. A missing music clip keeps the old one playing, unlike a missing effect, which
    /// empties its channel.
    /// </summary>
    [Fact]
    public void PlayBg_twice_leaves_the_playing_music_alone_and_a_missing_clip_changes_nothing()
    {
        var sound = Start(PlatformKind.Oppo, isOpen: true);
        sound.Init(1f, 1f, 0f);
        using var log = new LogRecorder();

        sound.PlayBg("BGM");
        game.Step(30);
        sound.PlayBg("BGM");
        sound.PlayBg("NoSuchTune");

        Assert.Equal(["BGM"], Backend.Played);
        Assert.Equal("BGM", sound.m_bgSound!.Clip!.Name);
        Assert.True(sound.m_bgSound.IsPlaying);
        Assert.Equal(1, log.Count("[Info] Sound: music BGM started"));
    }

    [Theory]
    [InlineData(12, false)] // 0.2 s
    [InlineData(20, false)] // 0.33 s
    [InlineData(21, true)]  // 0.35 s
    [InlineData(30, true)]  // 0.5 s
    public void A_second_effect_sounds_only_once_the_interval_has_passed_in_game_time(int frames, bool sounds)
    {
        var sound = Start(PlatformKind.Vivo, isOpen: true);
        sound.Init(1f, 1f, 0.35f);
        // Works off the 0.35 s that Init holds effects back (21 frames at 60 per second); without
        // it "Gun" would be refused and the measured gap would not start here.
        game.Step(21);

        sound.PlayEffect("Gun");
        game.Step(frames);
        sound.PlayEffect("Hit");

        // A refused effect must leave the channel's clip as it was, so the clip name is checked
        // along with the list of starts.
        Assert.Equal(sounds ? ["Gun", "Hit"] : ["Gun"], Backend.Played);
        Assert.Equal(sounds ? "Hit" : "Gun", sound.m_effectSound!.Clip!.Name);
    }

    [Fact]
    public void With_game_time_frozen_the_countdown_stands_still_and_later_requests_are_lost()
    {
        var sound = Start(PlatformKind.Meta, isOpen: true);
        sound.Init(1f, 1f, 0.35f);
        game.Step(21);
        sound.PlayEffect("Gun");

        // The 120 frames would be two seconds at normal speed, but with a time scale of 0 the
        // countdown keeps the full 0.35 that "Gun" set.
        world.Time.TimeScale = 0f;
        game.Step(120);
        sound.PlayEffect("Hit");
        Assert.Equal(0.35f, sound.EFXTimer);

        world.Time.TimeScale = 1f;
        game.Step(21);
        // "Hit" was refused and not queued: once the countdown has run out, only the new request
        // sounds.
        sound.PlayEffect("Click");
        Assert.Equal(["Gun", "Click"], Backend.Played);
    }

    [Fact]
    public void The_countdown_is_not_clamped_and_a_new_effect_cuts_off_the_one_still_sounding()
    {
        var sound = Start(PlatformKind.QQ, isOpen: true);
        sound.Init(1f, 1f, 0.35f);
        game.Step(21);
        sound.PlayEffect("Matching");
        // 30 frames take 0.5 s from a countdown of 0.35, leaving about -0.15. "Matching" is still
        // sounding then, so the next start has something to cut off.
        game.Step(30);
        Assert.True(sound.EFXTimer < 0f);
        Assert.True(sound.m_effectSound!.IsPlaying);

        sound.PlayEffect("Click");
        Assert.Equal("Click", sound.m_effectSound.Clip!.Name);

        // A clip that does not exist leaves the channel empty: the click stops and nothing sounds.
        game.Step(21);
        sound.PlayEffect("NoSuchEffect");
        Assert.Null(sound.m_effectSound.Clip);
        Assert.False(sound.m_effectSound.IsPlaying);
        Assert.Equal(["Matching", "Click"], Backend.Played);
    }

    /// <summary>
    /// With isOpen false, Init stops short of creating sources, yet it still marks the object
    /// persistent. The countdown stays at 0 although 0.5 was configured and effects were requested.
    /// </summary>
    [Fact]
    public void Closed_sound_is_still_made_persistent_but_has_no_sources_and_plays_nothing()
    {
        var sound = Start(PlatformKind.Wechat, isOpen: false);
        sound.Init(1f, 1f, 0.5f);
        sound.PlayBg("BGM");
        sound.PlayEffect("Gun");
        sound.PlayEffectNormal("Gun");
        game.Step(5);

        Assert.True(sound.GameObject.Persistent);
        Assert.Null(sound.m_bgSound);
        Assert.Null(sound.m_effectSound);
        Assert.Empty(sound.GameObject.Components.OfType<AudioSource>());
        Assert.Equal(0f, sound.EFXTimer);
        Assert.Empty(Backend.Played);
    }

    /// <summary>
    /// Platform kinds are compared with case, so "wechat" counts as unknown just like "Other".
    /// </summary>
    [Theory]
    [InlineData("Other")]
    [InlineData("wechat")]
    public void An_unknown_platform_kind_plays_nothing_but_still_starts_the_countdown(string kind)
    {
        var sound = Start(kind, isOpen: true);
        sound.Init(1f, 1f, 0.35f);
        game.Step(21);

        sound.PlayBg("BGM");
        sound.PlayEffect("Gun");

        Assert.Equal(0.35f, sound.EFXTimer);
        Assert.Null(sound.m_bgSound!.Clip);
        // Even under a known kind "Hit" stays silent, because the unheard "Gun" has just set the
        // countdown to its full 0.35 and no frame has passed since.
        frameInit.PlatformType = PlatformKind.Wechat;
        sound.PlayEffect("Hit");
        Assert.Empty(Backend.Played);
    }

    /// <summary>
    /// Frames are counted at 60 per second. In the first row "Gun" comes at 0.4 s, inside the 0.5 s
    /// after Init, and is lost, while "Hit" at 0.75 s sounds. In the second "Gun" sounds at 0.52 s
    /// and "Hit" follows only 0.35 s later, too soon for 0.5 s. The last two rows show the fallback
    /// spacing from both sides: 21 frames are enough, 20 are not.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 24, 21, "Hit")]        // held back after Init, so the next one sounds
    [InlineData(0.5f, 31, 21, "Gun")]        // spaced by the configured 0.5 s
    [InlineData(0.5f, 31, 31, "Gun Hit")]
    [InlineData(0.05f, 3, 3, "Gun Hit")]
    [InlineData(float.PositiveInfinity, 0, 21, "Gun Hit")] // unusable: nothing held back, the spacing made with the manager
    [InlineData(-1f, 0, 20, "Gun")]
    public void The_configured_interval_holds_effects_back_after_Init_and_spaces_them(float configured, int before, int between, string heard)
    {
        var sound = Start(PlatformKind.Wechat, isOpen: true);
        sound.Init(1f, 1f, configured);
        game.Step(before);

        sound.PlayEffect("Gun");
        game.Step(between);
        sound.PlayEffect("Hit");

        Assert.Equal(heard.Split(' '), Backend.Played);
    }

    /// <summary>
    /// Rank decides before the countdown does. "Explosion" and "Hurt" both break in one frame after
    /// a shot, while 0.05 s of spacing is still running, and a "Gun" asked for during either is
    /// refused even though that spacing has long passed.
    /// </summary>
    [Fact]
    public void A_lesser_effect_never_cuts_off_a_greater_one_and_a_greater_one_cuts_through_the_countdown()
    {
        var sound = Start(PlatformKind.Wechat, isOpen: true);
        sound.Init(1f, 1f, 0.05f);
        game.Step(3);

        // The explosion comes a frame after a shot and cuts it off; no shot cuts the explosion short in turn.
        sound.PlayEffect("Gun");
        game.Step();
        sound.PlayEffect("Explosion");
        var explosion = sound.m_effectSound!.Clip!.Length;
        // t follows the time since the explosion began, since 6 frames are 0.1 s. The bound leaves
        // out requests in the last 0.02 s of the clip, where frame rounding could decide the
        // outcome.
        for (var t = 0.1f; t < explosion - 0.02f; t += 0.1f)
        {
            game.Step(6);
            sound.PlayEffect("Gun");
        }

        Assert.Equal(["Gun", "Explosion"], Backend.Played);
        game.Step(6);
        sound.PlayEffect("Gun");

        // Being hit is heard over the guns, and the next shot waits until it is over.
        game.Step();
        sound.PlayEffect("Hurt");
        // 0.1 s after "Hurt" the shot is refused although the 0.05 s spacing is over; another 0.2
        // s later the clip has ended and the shot sounds.
        game.Step(6);
        sound.PlayEffect("Gun");
        game.Step(12);
        sound.PlayEffect("Gun");
        Assert.Equal(["Gun", "Explosion", "Gun", "Hurt", "Gun"], Backend.Played);
    }

    [Fact]
    public void With_the_shipped_interval_and_clips_every_burst_is_heard_and_every_explosion_plays_whole()
    {
        // Two minutes of a busy fight as the round asks for its effects: the player's bursts (a shot every 0.12 s,
        // held half a second or more), hits landing a moment after some shots, spells of enemy fire on the player
        // (heard once per spacing), and a plane going down every few seconds.
        var sound = Start(PlatformKind.Wechat, isOpen: true);
        var channel = new ChannelRecorder();
        // Must replace the backend before Init and the first effect so that the recorder sees each
        // start and stop.
        world.Audio = channel;
        sound.Init(1f, 1f, ShippedEffectInterval());
        // The fixed seed gives the same fight on each run, so a failure can be repeated.
        var random = new Random(5);
        var requests = new List<(double At, string Name, int Burst)>();
        var bursts = 0;
        // The inner loop moves t on as well, so the pause of 0.3 to 2 s is counted from the end of
        // a burst. With 5 to 15 shots, a burst covers 0.6 to 1.8 s.
        for (var t = 1.0; t < 120; t += 0.3 + (random.NextDouble() * 1.7), bursts++)
        {
            var shots = random.Next(5, 16);
            for (var shot = 0; shot < shots; shot++, t += 0.12)
            {
                requests.Add((t, "Gun", bursts));
                if (random.NextDouble() < 0.5)
                {
                    // Burst number -1 marks requests that belong to no burst; only "Gun" entries
                    // are looked up by that number.
                    requests.Add((t + 0.25 + (random.NextDouble() * 0.2), "Hit", -1));
                }
            }
        }

        for (var t = 3.0; t < 120; t += 4 + (random.NextDouble() * 6))
        {
            for (var hurt = t; hurt < t + 2; hurt += RoundSounds.HurtSpacing + (random.NextDouble() * 0.1))
            {
                requests.Add((hurt, "Hurt", -1));
            }
        }

        var explosions = 0;
        for (var t = 2.0; t < 120; t += 0.6 + (random.NextDouble() * 5.4), explosions++)
        {
            requests.Add((t, "Explosion", -1));
        }

        var heardBursts = new HashSet<int>();
        var shotsHeard = 0;
        var explosionsHeard = 0;
        var next = 0;
        // The requests were added kind by kind, and "Hit" entries lie ahead of later shots, so
        // they must be sorted before the loop below can walk them with a single index.
        requests.Sort((a, b) => a.At.CompareTo(b.At));
        while (next < requests.Count)
        {
            game.Step();
            // Several requests can fall due in one frame; they are made in order of time with no
            // step between them, as they would be in a round.
            for (; next < requests.Count && requests[next].At <= world.Time.Time; next++)
            {
                var (_, name, burst) = requests[next];
                // Whether an effect was accepted is read from the recorder: its count of starts
                // rises only if the request got through.
                var before = channel.Plays;
                sound.PlayEffect(name);
                var played = channel.Plays > before;
                if (played && name == "Gun")
                {
                    heardBursts.Add(burst);
                    shotsHeard++;
                }

                explosionsHeard += played && name == "Explosion" ? 1 : 0;
            }
        }

        var shotCount = requests.Count(r => r.Name == "Gun");
        // One audible shot is enough for a burst to count, while each explosion has to start. An
        // explosion may still be cut short by the next one, as they can come 0.6 s apart, so the
        // last check excuses that pair alone.
        Assert.Equal(bursts, heardBursts.Count);
        Assert.True(shotsHeard >= shotCount * 0.6, $"{shotsHeard} of {shotCount} shots heard");
        Assert.Equal(explosions, explosionsHeard);
        Assert.DoesNotContain(channel.Cuts, c => c.Cut == "Explosion" && c.By != "Explosion");
    }

    [Fact]
    public void Requests_before_Init_are_ignored_and_Instance_is_null_without_a_Sound_object()
    {
        // The Sound component still exists here; renaming its object is enough to make Instance
        // null, so the lookup depends on the object's name.
        Start(PlatformKind.Wechat, isOpen: true).GameObject.Name = "Renamed";
        Assert.Null(Sound.Instance);

        // This second Start restarts the game, so the renamed object is gone. Init is left out on
        // purpose: Instance already finds the component, but there are no channels to play on.
        var sound = Start(PlatformKind.Wechat, isOpen: true);
        Assert.Same(sound, Sound.Instance);
        sound.PlayBg("BGM");
        sound.PlayEffectNormal("Gun");
        Assert.Empty(Backend.Played);
    }

    [Fact]
    public void The_listener_on_the_Sound_object_mutes_the_channels_while_switched_off()
    {
        var sound = Start(PlatformKind.Wechat, isOpen: true);
        sound.Init(0.7f, 1f, 0f);
        var listener = sound.GetComponent<AudioListener>()!;

        listener.Enabled = false;
        Assert.Equal(0f, sound.m_bgSound!.EffectiveVolume);
        listener.Enabled = true;
        Assert.Equal(0.7f, sound.m_bgSound.EffectiveVolume);
    }

    /// <summary>
    /// Of three explosions, the second is created in the same frame as the first and falls to the
    /// countdown, since an effect does not cut through for one of its own kind. The third comes
    /// 0.35 s later and sounds.
    /// </summary>
    [Fact]
    public void PlaySoundEffect_plays_its_effect_when_created_and_obeys_the_throttle()
    {
        var sound = Start(PlatformKind.Wechat, isOpen: true);
        sound.Init(1f, 1f, 0.35f);
        game.Step(21);
        var explosion = new Prefab("Boom", () =>
        {
            var o = new GameObject("Boom");
            o.AddComponent<PlaySoundEffect>().soundname = "Explosion";
            return o;
        });

        explosion.Instantiate();
        explosion.Instantiate();
        game.Step(21);
        explosion.Instantiate();

        Assert.Equal(["Explosion", "Explosion"], Backend.Played);
    }

    /// <summary>
    /// Each channel's volume is the configured value times the player's: 0.6 * 0.5 = 0.3 for music,
    /// 0.8 * 0.25 = 0.2 for effects. Changes made after Init reach the sources at once, with no
    /// frame stepped in between.
    /// </summary>
    [Fact]
    public void The_players_volumes_multiply_the_configured_ones_and_pausing_lowers_only_the_music()
    {
        var sound = Start(PlatformKind.Wechat, isOpen: true);
        var volumes = SoundVolumes.InMemory();
        volumes.Music = 0.5f;
        sound.Volumes = volumes;
        sound.Init(0.6f, 0.8f, 0f);
        var music = sound.m_bgSound!;
        var effects = sound.m_effectSound!;
        Assert.Equal((0.3f, 0.8f), (music.Volume, effects.Volume), Near);

        volumes.Effects = 0.25f;
        Assert.Equal((0.3f, 0.2f), (music.Volume, effects.Volume), Near);

        sound.MusicLowered = true;
        Assert.Equal((0.3f * Sound.LoweredMusicShare, 0.2f), (music.Volume, effects.Volume), Near);
        sound.MusicLowered = false;

        volumes.Muted = true;
        // Muting has to give exactly 0, so this comparison uses no tolerance.
        Assert.Equal((0f, 0f), (music.Volume, effects.Volume));
        volumes.Muted = false;
        volumes.Music = 1f;
        volumes.Effects = 1f;
        Assert.Equal((0.6f, 0.8f), (music.Volume, effects.Volume), Near);
    }

    [Fact]
    public void The_volume_choice_persists_and_wrong_values_fall_back_with_a_warning()
    {
        var data = Directory.CreateTempSubdirectory("dogfight-volume-");
        try
        {
            var volumes = SoundVolumes.Open(data.FullName);
            Assert.Equal((1f, 1f, false), (volumes.Music, volumes.Effects, volumes.Muted));
            volumes.Save();
            Assert.False(File.Exists(volumes.FilePath), "an unchanged choice writes nothing");
            volumes.Music = 0.4f;
            volumes.Effects = 0.7f;
            volumes.Muted = true;
            volumes.Save();

            var again = SoundVolumes.Open(data.FullName);
            Assert.Equal((0.4f, 0.7f, true), (again.Music, again.Effects, again.Muted));

            // Each value is judged by itself: 1.5 and "yes" are replaced by their defaults, while
            // the valid 0.2 between them is kept.
            File.WriteAllText(Path.Combine(data.FullName, SoundVolumes.FileName), """{ "Music": 1.5, "Effects": 0.2, "Muted": "yes" }""");
            using var log = new LogRecorder();
            var fixedUp = SoundVolumes.Open(data.FullName);
            Assert.Equal((1f, 0.2f, false), (fixedUp.Music, fixedUp.Effects, fixedUp.Muted));
            Assert.True(log.Contains("volume.json: \"Music\" is 1.5, allowed is a number from 0 to 1; using 1."));
            Assert.True(log.Contains("volume.json: \"Muted\" is \"yes\", allowed is true or false; using false."));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Products such as 0.6f * 0.5f need not equal the written constant bit for bit, hence the
    /// tolerance of 1e-5 on each half. The hash is constant because pairs that count as equal must
    /// not hash differently.
    /// </summary>
    private static readonly IEqualityComparer<(float, float)> Near = EqualityComparer<(float, float)>.Create(
        (a, b) => MathF.Abs(a.Item1 - b.Item1) < 1e-5f && MathF.Abs(a.Item2 - b.Item2) < 1e-5f, v => 0);

    /// <summary>
    /// Reads the interval from the published tuning file, so the simulation judges the value
    /// players get. A missing key throws and fails the test.
    /// </summary>
    private static float ShippedEffectInterval()
    {
        using var tuning = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(PublishRepository.Content, "config", "Trap_Setting", "Dogfight.json")));
        return tuning.RootElement.GetProperty("SoundSetting").GetProperty("EFXTime").GetSingle();
    }

    // Counts what starts on each source and notes every clip stopped before its end, with what came instead.
    private sealed class ChannelRecorder : IAudioBackend
    {
        /// <summary>
        /// The unscaled time at which each source's clip ends. Entries of clips that ran out stay
        /// until the next Play, Stop or Pause, so a key alone does not mean the source is playing.
        /// </summary>
        private readonly Dictionary<AudioSource, double> playingUntil = [];
        /// <summary>
        /// Name of the clip the latest Stop cut off, held until the next Play names what replaced
        /// it. It is shared by all sources, so pairs are right only while one channel is in use.
        /// </summary>
        private string? stopped;

        public int Plays { get; private set; }

        public List<(string Cut, string By)> Cuts { get; } = [];

        public bool Audible => false;

        public void Play(AudioSource source)
        {
            if (source.Clip is null)
            {
                return;
            }

            Plays++;
            if (stopped is not null)
            {
                Cuts.Add((stopped, source.Clip.Name));
                stopped = null;
            }

            playingUntil[source] = source.GameObject.World.Time.UnscaledTime + source.Clip.Length;
        }

        /// <summary>
        /// Takes the name from the source's current clip, so it must be called before a new clip is
        /// assigned. Stopping a source whose clip has already ended clears the note, and no cut is
        /// recorded.
        /// </summary>
        public void Stop(AudioSource source)
        {
            stopped = IsPlaying(source) ? source.Clip?.Name : null;
            playingUntil.Remove(source);
        }

        public void Pause(AudioSource source) => playingUntil.Remove(source);

        public bool IsPlaying(AudioSource source) =>
            playingUntil.TryGetValue(source, out var until) && source.GameObject.World.Time.UnscaledTime < until;

        public void Refresh(AudioSource source)
        {
        }

        public void Update()
        {
        }
    }

    /// <summary>
    /// Builds the least that Sound needs: a "Main" object whose FrameInit carries the platform
    /// kind, and an object named "Sound", the name Instance relies on. isOpen is set before the
    /// caller runs Init, which acts on it. Init is left to the test.
    /// </summary>
    private Sound Start(string kind, bool isOpen)
    {
        world = game.Restart();
        var main = new GameObject("Main");
        frameInit = main.AddComponent<FrameInit>();
        frameInit.Enabled = false; // the start-up chain is not under test here
        frameInit.PlatformType = kind;

        var holder = new GameObject("Sound");
        holder.AddComponent<AudioListener>();
        var sound = holder.AddComponent<Sound>();
        sound.isOpen = isOpen;
        return sound;
    }
}
