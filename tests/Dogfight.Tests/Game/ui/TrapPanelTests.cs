/*
 * Takes a trap panel through its life without loading a scene: built but unbound, bound by Init,
 * opened and dismissed, destroyed. OpenLua shows the state, being null before Init and again after
 * destruction, and Open works only in between.
 */
using Dogfight.Engine;
using Dogfight.Game;
using Dogfight.Tests.Support;

namespace Dogfight.Tests.Game.Ui;

public sealed class TrapPanelTests : IDisposable
{
    private readonly ScreenWorld screens = new();
    private readonly UITrapPanel trap;

    public void Dispose() => screens.Dispose();

    public TrapPanelTests()
    {
        // Only the layout is built here; Init is left to the tests, so that one of them can try
        // Open unbound.
        trap = TrapPanelLayout.Build("Trap1");
        screens.Step();
    }

    private GameObject Overlay => screens.Object("Trap1Canvas/Trap1/Overlay");

    [Fact]
    public void Open_before_binding_is_an_error_of_that_call()
    {
        Assert.Null(trap.OpenLua);
        Assert.Throws<InvalidOperationException>(() => trap.Open(() => { }));
    }

    [Theory]
    [InlineData("ClaimButton")]
    [InlineData("CloseButton")]
    public void Open_shows_the_panel_and_dismissing_it_hides_it_and_calls_back_once(string button)
    {
        trap.Init();
        Assert.NotNull(trap.OpenLua);
        Assert.False(Overlay.ActiveSelf);

        var closed = 0;
        trap.Open(() => closed++);
        Assert.True(Overlay.ActiveSelf);
        Assert.Equal(0, closed);

        screens.Click("Trap1Canvas/Trap1/Overlay/Card/" + button);
        Assert.False(Overlay.ActiveSelf);
        Assert.Equal(1, closed);

        // The second callback adds 10, so 11 proves that each ran once; a first callback kept and
        // called again would give 12.
        trap.Open(() => closed += 10);
        screens.Click("Trap1Canvas/Trap1/Overlay/Card/" + button);
        Assert.Equal(11, closed);
    }

    [Fact]
    public void Destruction_clears_the_open_function()
    {
        trap.Init();
        trap.Destroy();
        // The check comes a frame after Destroy, so the clearing need not happen within the call
        // itself.
        screens.Step();
        Assert.Null(trap.OpenLua);
    }
}
