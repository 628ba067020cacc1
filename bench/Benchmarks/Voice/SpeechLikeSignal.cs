namespace Benchmarks.Voice;

/// <summary>
/// A deterministic stand-in for recorded speech: a gliding pitch of 100-200 Hz with twelve
/// harmonics shaped by three formants, syllables at about four a second, a pause of 0.6 s every
/// 3 s and a little noise throughout, at about a third of full scale.
/// </summary>
public static class SpeechLikeSignal
{
    public static float[] Make(int rate, int seconds, int seed = 11)
    {
        var random = new Random(seed);
        var samples = new float[rate * seconds];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / rate;
            double pitch = 150 + 35 * Math.Sin(2 * Math.PI * 0.7 * t) + 15 * Math.Sin(2 * Math.PI * 3.1 * t);
            phase += 2 * Math.PI * pitch / rate;
            double voiced = 0;
            for (int h = 1; h <= 12; h++)
            {
                voiced += Formants(h * pitch) / h * Math.Sin(h * phase);
            }
            double syllable = Math.Sqrt(Math.Max(0, Math.Sin(2 * Math.PI * 4.2 * t)));
            double pause = t % 3 < 2.4 ? 1 : 0;
            double noise = (random.NextDouble() - 0.5) * 0.02;
            samples[i] = (float)(0.3 * syllable * pause * voiced + noise);
        }
        return samples;
    }

    static double Formants(double hz) =>
        Bump(hz, 500, 150) + 0.7 * Bump(hz, 1500, 250) + 0.4 * Bump(hz, 2500, 300);

    static double Bump(double hz, double centre, double width) => Math.Exp(-(hz - centre) * (hz - centre) / (2 * width * width));
}
