namespace Tandrel.Title;

/// <summary>Colours the texts and pictures on a button with the button's own normal or disabled colour, so they follow whether it can be pressed.</summary>
public sealed class ButtonText : Behaviour
{
    public Text[] texts = [];
    public Image[] images = [];
    public Button? button;

    protected override void OnEnable()
    {
        button ??= GetComponent<Button>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (button is null) return;
        Color c = button.interactable ? button.colors.normalColor : button.colors.disabledColor;
        foreach (Text t in texts) t.color = c;
        foreach (Image i in images) i.color = c;
    }
}
