namespace Dogfight.Game;

/// <summary>What a configuration value holds; "nothing" is a null <see cref="ConfigValue"/>, not a kind.</summary>
public enum ConfigValueKind
{
    Text,
    Int32,
    Int64,
    Double,
    Boolean,
    Array,
}
