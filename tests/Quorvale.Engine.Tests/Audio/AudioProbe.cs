namespace Quorvale.Engine.Tests.Audio;

/// <summary>Measurements on mixed samples: pitch by zero crossings, level, tone strength.</summary>
public static class AudioProbe
{
    /// <summary>Frequency from rising zero crossings between the first and the last one.</summary>
    public static double Frequency(ReadOnlySpan<float> samples, int sampleRate)
    {
        int first = -1;
        int last = -1;
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0f && samples[i] >= 0f)
            {
                if (first < 0)
                {
                    first = i;
                }
                else
                {
                    crossings++;
                }
                last = i;
            }
        }
        return crossings == 0 ? 0 : crossings * (double)sampleRate / (last - first);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        return max;
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Amplitude of one frequency in the samples (a single-bin Fourier transform).</summary>
    public static double ToneAmplitude(ReadOnlySpan<float> samples, double frequency, int sampleRate)
    {
        double re = 0;
        double im = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double a = 2 * Math.PI * frequency * i / sampleRate;
            re += samples[i] * Math.Cos(a);
            im += samples[i] * Math.Sin(a);
        }
        return 2 * Math.Sqrt((re * re) + (im * im)) / samples.Length;
    }

    /// <summary>Number of samples whose magnitude is above a small threshold.</summary>
    public static int CountSounding(ReadOnlySpan<float> samples, float threshold = 1e-4f)
    {
        int n = 0;
        foreach (float s in samples)
        {
            if (MathF.Abs(s) > threshold)
            {
                n++;
            }
        }
        return n;
    }
}
