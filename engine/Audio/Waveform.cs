namespace Engine.Audio;

/// <summary>Waveforms for synthesised tones.</summary>
public enum Waveform { Sine, Square, Triangle, Sawtooth }
