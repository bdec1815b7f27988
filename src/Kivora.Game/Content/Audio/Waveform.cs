/*
 * The shape a synth note takes; filtered-noise notes carry Noise.
 */
namespace Kivora.Game.Content.Audio;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    Noise,
}
