using Dogfight.Engine;

namespace Dogfight.Desktop;

/// <summary>What the frame loop runs in: the window, or nothing at all (headless).</summary>
internal interface IFrameHost : IDisposable
{
    bool Headless { get; }

    /// <summary>True once the player (or the terminal) asked to quit.</summary>
    bool CloseRequested { get; }

    /// <summary>Feeds this frame's input into the world; returns the frame delta in seconds. <paramref name="loading"/>: the game's loading screen is up.</summary>
    float BeginFrame(World world, bool loading);

    /// <summary>Draws the world as frame number <paramref name="frame"/> (counted from 1); <paramref name="loading"/> as for <see cref="BeginFrame"/>.</summary>
    void Draw(World world, int frame, bool loading);

    /// <summary>True when frame <paramref name="frame"/> may keep the previous picture up instead of drawing (not headless, not the screenshot).</summary>
    bool CanHold(int frame);

    /// <summary>Readies the world's scene for its first picture (uploads, glyphs) without drawing; the previous picture stays up.</summary>
    void Hold(World world);

    /// <summary>
    /// Draws the error screen as frame number <paramref name="frame"/>: of a failed start-up, or of a screen that
    /// failed after it (<paramref name="afterStartup"/>).
    /// </summary>
    void DrawFailure(string message, bool afterStartup, int frame);
}
