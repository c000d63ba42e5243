/*
 * Checks the option page's two directions: InitializeUI moves the sliders to the saved options,
 * and UpdateUI writes the labels. Each test builds the controls by hand inside a loaded scene,
 * with no run behind them.
 */
using Tandrel.Hud;
using Tandrel.Persistence;

namespace Tandrel.Tests.Hud;

public class OptionUITests
{
    private static UIManager.OptionUI Build(Scene s)
    {
        Slider NewSlider(string name) => s.CreateEntity(name).AddComponent<Slider>();
        Text NewText(string name) => s.CreateEntity(name).AddComponent<Text>();
        return new UIManager.OptionUI
        {
            bgmVolumeSlider = NewSlider("BGM"), seVolumeSlider = NewSlider("SE"), touchSensitivitySlider = NewSlider("Touch"),
            bgmVolumeText = NewText("BGM %"), seVolumeText = NewText("SE %"), touchSensitivityText = NewText("Touch %"),
            qualityButtonText = NewText("Quality"),
        };
    }

    [Fact]
    public void TheSlidersTakeTheRecordsOptionsAndTellTheirBindings()
    {
        using var host = new HeadlessHost();
        UIManager.OptionUI ui = null!;
        host.Load(s => ui = Build(s));
        // The nested braces set fields on the gameOption that SaveData already holds; they do not
        // replace it.
        var record = new SaveData { gameOption = { bgmVolume = 0.25f, seVolume = 0.75f, touchSensitivity = 0.6f } };
        // Starts at a value the option never has, so a listener that was not called shows up.
        float told = -1f;
        ui.seVolumeSlider.onValueChanged.AddListener(v => told = v);

        ui.InitializeUI(record);

        Assert.Equal(0.25f, ui.bgmVolumeSlider.value);
        Assert.Equal(0.75f, ui.seVolumeSlider.value);
        Assert.Equal(0.6f, ui.touchSensitivitySlider.value);
        Assert.Equal(0.75f, told);
    }

    /// <summary>
    /// The percentage is cut and not rounded: 0.999 gives 99%, so 100% appears only at the full
    /// value. The 0.07 case guards against a product that falls just short of 7 and would be cut to
    /// 6%.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "50%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    [InlineData(0.07f, "7%")]
    public void ASliderLabelIsItsValueAsAPercentageCutDown(float value, string label)
    {
        using var host = new HeadlessHost();
        UIManager.OptionUI ui = null!;
        host.Load(s => ui = Build(s));
        var record = new SaveData();
        ui.bgmVolumeSlider.value = value;
        ui.seVolumeSlider.value = value;
        ui.touchSensitivitySlider.value = value;

        // The record keeps its defaults, so the volume and touch labels must come from the
        // sliders.
        ui.UpdateUI(record);

        Assert.Equal(label, ui.bgmVolumeText.text);
        Assert.Equal(label, ui.seVolumeText.text);
        Assert.Equal(label, ui.touchSensitivityText.text);
    }

    /// <summary>
    /// The last case is a number with no named level; the button then shows the number itself and
    /// does not fail.
    /// </summary>
    [Theory]
    [InlineData(GameOption.GraphicQuality.Low, "Low")]
    [InlineData(GameOption.GraphicQuality.Medium, "Medium")]
    [InlineData(GameOption.GraphicQuality.High, "High")]
    [InlineData((GameOption.GraphicQuality)7, "7")]
    public void TheQualityButtonNamesTheLevel(GameOption.GraphicQuality quality, string label)
    {
        using var host = new HeadlessHost();
        UIManager.OptionUI ui = null!;
        host.Load(s => ui = Build(s));

        ui.UpdateUI(new SaveData { gameOption = { graphicQuality = quality } });

        Assert.Equal(label, ui.qualityButtonText.text);
    }
}
