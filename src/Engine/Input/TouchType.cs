namespace Dogfight.Engine;

/// <summary>What made a touch: a finger on the screen, a pointer away from it, or a pen.</summary>
public enum TouchType
{
    Direct = 0,
    Indirect = 1,
    Stylus = 2,
}
