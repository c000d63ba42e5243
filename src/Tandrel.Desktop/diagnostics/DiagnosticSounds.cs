using Tandrel.Runtime;
using Tandrel.Runtime.Audio;
using Tandrel.Runtime.Audio.Synth;
using Tandrel.Runtime.Content;
using Tandrel.Runtime.Devices;
using Tandrel.Runtime.Host;
using Tandrel.Runtime.Maths;
using Tandrel.Runtime.Physics;
using Tandrel.Runtime.Platform;
using Tandrel.Runtime.Rendering;
using Tandrel.Runtime.Text;
using Tandrel.Runtime.UI;
using Tandrel.Runtime.View;

namespace Tandrel.Desktop.Diagnostics;

/// <summary>Short sounds made right here from PCM, so the diagnostic scene can be heard without the synthesizer's content.</summary>
public static class DiagnosticSounds
{
    private const int Rate = 44100;

    /// <summary>A bright blip: a sine sliding down an octave with a quick decay.</summary>
    public static AudioClip Blip()
    {
        int n = Rate / 6;
        var s = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / n;
            phase += 2 * Math.PI * (880 - 440 * t) / Rate;
            s[i] = (float)(Math.Sin(phase) * Math.Exp(-5 * t) * 0.6);
        }
        return new AudioClip("diagnostic/blip", s, 1, Rate);
    }

    /// <summary>A soft four-note loop that starts over at its second note, to hear a loop start.</summary>
    public static AudioClip Loop()
    {
        double[] notes = { 220, 277.18, 329.63, 440 };
        int noteLen = Rate / 4;
        var s = new float[noteLen * notes.Length * 2];
        for (int k = 0; k < notes.Length; k++)
            for (int i = 0; i < noteLen; i++)
            {
                double t = (double)i / Rate;
                float v = (float)(Math.Sin(2 * Math.PI * notes[k] * t) * 0.18 * Math.Min(1, i / 200.0) * Math.Min(1, (noteLen - i) / 400.0));
                int f = k * noteLen + i;
                s[f * 2] = v;
                s[f * 2 + 1] = v * 0.8f;
            }
        return new AudioClip("diagnostic/loop", s, 2, Rate, loopStartFrame: noteLen);
    }
}
