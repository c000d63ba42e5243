using System.Collections;

namespace Tandrel.Hud;

/// <summary>
/// The main scene's interface: the row of icons of the items picked up in the run, and the full-screen
/// fade between stages and at the end of a run, which changes only the fade panel's opacity.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    /// <summary>The container that lays out the item icons.</summary>
    public Entity itemListContents = null!;
    /// <summary>One item icon, an image.</summary>
    public Template itemIconPrefab = null!;
    public Image fadeEffectPanel = null!;

    public void AddItemList(Sprite itemSprite)
    {
        Entity icon = Instantiate(itemIconPrefab, itemListContents.position, 0f, itemListContents);
        Image? image = icon.GetComponent<Image>();
        if (image is not null) image.sprite = itemSprite;
    }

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

    private void SetColorAlpha(float alpha)
    {
        Color c = fadeEffectPanel.color;
        fadeEffectPanel.color = new Color(c.r, c.g, c.b, alpha);
    }
}
