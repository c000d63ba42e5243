using System.Collections;
using Tandrel.Runtime;

namespace Tandrel.Hud;

/// <summary>
/// The main scene's interface. Holds the full-screen fade between stages and at the end of a run: its
/// colour is what the fade panel shows, and only its opacity changes.
/// </summary>
public sealed class UIManager : Behaviour
{
    /// <summary>The fade panel's colour; black and see-through until a fade runs.</summary>
    public Color fadeEffectColor = new(0f, 0f, 0f, 0f);

    /// <summary>The screen goes to black over <paramref name="time"/> seconds of scaled time, always from clear.</summary>
    public IEnumerator FadeIn(float time)
    {
        SetColorAlpha(0f);
        float counter = 0f;
        while (true)
        {
            yield return null;
            counter += Time.deltaTime;
            if (counter >= time) break;
            SetColorAlpha(counter / time);
        }
        SetColorAlpha(1f);
    }

    /// <summary>The screen comes back from black over <paramref name="time"/> seconds of scaled time, always from black.</summary>
    public IEnumerator FadeOut(float time)
    {
        SetColorAlpha(1f);
        float counter = time;
        while (true)
        {
            yield return null;
            counter -= Time.deltaTime;
            if (counter <= 0f) break;
            SetColorAlpha(counter / time);
        }
        SetColorAlpha(0f);
    }

    private void SetColorAlpha(float alpha) => fadeEffectColor = new Color(fadeEffectColor.r, fadeEffectColor.g, fadeEffectColor.b, alpha);
}
