namespace Sinkhole.Engine;

/// <summary>Oscillator shapes of the synthesiser.</summary>
public enum Waveform { Sine, Triangle, Square, Saw, Noise }
