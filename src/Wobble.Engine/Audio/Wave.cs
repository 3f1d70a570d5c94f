namespace Wobble.Engine.Audio;

/// <summary>The shape of an oscillator's cycle.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}
