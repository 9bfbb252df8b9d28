using Dogfight.Engine;

namespace Dogfight.Hosts.WeChat;

/// <summary>Turns the window's focus into the host's shown and hidden events, first thing in every frame.</summary>
internal sealed class WeChatHostDriver(WeChatHost host) : Component
{
    private int firstShownFrame = int.MaxValue;
    private Action? stage;

    /// <summary>From this frame on a focused window counts as shown.</summary>
    public void ShowFrom(int frame) => firstShownFrame = Math.Min(firstShownFrame, frame);

    // The vibrations' stand-in is made with the host, so the first vibration in play makes no garbage.
    protected override void OnCreate() => ScreenShake.For(GameObject.World);

    protected override void OnEnable()
    {
        stage ??= Poll;
        GameObject.World.AddInputStage(stage);
    }

    protected override void OnDisable()
    {
        if (stage is not null)
        {
            GameObject.World.RemoveInputStage(stage);
        }
    }

    private void Poll()
    {
        var world = GameObject.World;
        host.SetShown(world, world.Input.Focused && world.Time.FrameCount >= firstShownFrame);
    }
}
