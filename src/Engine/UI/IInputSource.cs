using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>Where the UI input module reads pointers from: the engine's own input, or an override such as a host's touches.</summary>
public interface IInputSource
{
    bool TouchSupported { get; }

    int TouchCount { get; }

    Touch GetTouch(int index);

    /// <summary>False when this source speaks for every pointer, so the mouse is not read beside it.</summary>
    bool MousePresent { get; }

    Vector2 MousePosition { get; }

    bool MouseHeld { get; }
}
