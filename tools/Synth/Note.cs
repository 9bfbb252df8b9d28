namespace Dogfight.Synth;

/// <summary>A note on the step grid: first step, length in steps, MIDI pitch.</summary>
public readonly record struct Note(int Step, int Steps, int Midi);
