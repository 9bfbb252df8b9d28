/*
 * Tests how the window's size, place and fullscreen flag are stored and repaired. Each test gets
 * its own temporary data folder for Save and Load, while the FitTo tests pass two made-up monitors
 * side by side instead of asking the system. Warnings are part of the expected result, so a
 * LogRecorder is opened before the call that should write them.
 */
using Dogfight.Desktop;
using Dogfight.Engine;

namespace Dogfight.Tests.Desktop;

public sealed class WindowStateTests : IDisposable
{
    private static readonly ScreenArea Main = new(0, 0, 1920, 1080);
    /// <summary>
    /// Starts at x 1920, where the main monitor ends, and is 56 pixels shorter, so the strip from y
    /// 1024 to 1080 exists only on the left.
    /// </summary>
    private static readonly ScreenArea RightOfIt = new(1920, 0, 1280, 1024);

    private readonly DirectoryInfo data = Directory.CreateTempSubdirectory("dogfight-window-");

    public void Dispose() => data.Delete(recursive: true);

    [Fact]
    public void The_state_round_trips_through_its_file_and_nothing_stored_reads_as_the_defaults()
    {
        Assert.Equal(new WindowState(), WindowState.Load(data.FullName));

        var state = new WindowState { Width = 1000, Height = 640, X = -1500, Y = 40, Fullscreen = true };
        state.Save(data.FullName);
        Assert.Equal(state, WindowState.Load(data.FullName));

        // Leaves X and Y unset after a state that had both, so the second Save must replace the
        // old place rather than leave it in the file.
        var centred = new WindowState { Width = 800, Height = 450 };
        centred.Save(data.FullName);
        Assert.Equal(centred, WindowState.Load(data.FullName));
    }

    [Theory]
    [InlineData(100, 100, true)]             // on the main monitor
    [InlineData(2500, 300, true)]            // on the second one
    [InlineData(1900, 10, true)]             // across the seam: the top edge spans both
    [InlineData(-1200, 200, false)]          // where a monitor on the left used to be
    [InlineData(5000, 5000, false)]          // far off
    [InlineData(300, 1070, false)]           // only a sliver of the title bar would show
    [InlineData(1880, 1050, false)]          // a corner of the main monitor, below the second one
    public void A_place_stays_only_where_the_window_can_be_grabbed_else_the_window_is_centred(int x, int y, bool kept)
    {
        using var log = new LogRecorder();
        var fitted = new WindowState { Width = 1280, Height = 720, X = x, Y = y }.FitTo([Main, RightOfIt]);

        // A window that is not kept loses both coordinates, and null stands for centred; its size
        // stays, since 1280 by 720 fits either monitor.
        Assert.Equal(kept ? (x, y) : ((int?, int?))(null, null), (fitted.X, fitted.Y));
        Assert.Equal((1280, 720), (fitted.Width, fitted.Height));
        Assert.Equal(!kept, log.Contains("on no monitor now; centring the window"));
    }

    [Fact]
    public void A_size_larger_than_every_monitor_shrinks_to_the_largest()
    {
        var fitted = new WindowState { Width = 3840, Height = 2160 }.FitTo([Main, RightOfIt]);
        Assert.Equal((1920, 1080), (fitted.Width, fitted.Height));
        Assert.Equal(new WindowState(), new WindowState().FitTo([]));
    }

    [Fact]
    public void Wrong_values_fall_back_with_a_warning_naming_key_value_and_range_and_a_broken_file_is_kept()
    {
        var path = Path.Combine(data.FullName, WindowState.FileName);
        // X is valid here, yet the result must equal the defaults: a rejected Y takes X with it,
        // because a place needs both.
        File.WriteAllText(path, """{ "Width": 90, "Height": "tall", "X": 10, "Y": 999999, "Fullscreen": 1 }""");
        using (var log = new LogRecorder())
        {
            var state = WindowState.Load(data.FullName);

            Assert.Equal(new WindowState(), state);
            Assert.True(log.Contains("window.json: \"Width\" is 90, allowed is a whole number from 160 to 16384; using 1280."));
            Assert.True(log.Contains("window.json: \"Height\" is \"tall\""));
            Assert.True(log.Contains("window.json: \"Y\" is 999999, allowed is a whole number from -100000 to 100000"));
            Assert.True(log.Contains("window.json: \"Fullscreen\" is 1, allowed is true or false; using false."));
        }

        File.WriteAllText(path, "{ not json");
        using (var log = new LogRecorder())
        {
            Assert.Equal(new WindowState(), WindowState.Load(data.FullName));
            Assert.True(log.Contains("window.json is unreadable"));
            // The unreadable text must survive under the second name, because a later Save writes
            // to the first.
            Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
        }
    }
}
