using Tandrel.Persistence;

namespace Tandrel.Hud;

public sealed partial class UIManager
{
    /// <summary>
    /// The option controls of a menu: three sliders from 0 to 1 with their value labels, and the label of the
    /// graphic-quality button. The run's pause menu and the title's option screen each hold one.
    /// </summary>
    public sealed class OptionUI
    {
        public Slider bgmVolumeSlider = null!;
        public Slider seVolumeSlider = null!;
        public Slider touchSensitivitySlider = null!;
        public Text bgmVolumeText = null!;
        public Text seVolumeText = null!;
        public Text touchSensitivityText = null!;
        public Text qualityButtonText = null!;

        /// <summary>
        /// Puts the sliders where the record's options are. A slider that moves fires its change event, so the
        /// option it is bound to writes the same value back.
        /// </summary>
        public void InitializeUI(SaveData record)
        {
            bgmVolumeSlider.value = record.gameOption.bgmVolume;
            seVolumeSlider.value = record.gameOption.seVolume;
            touchSensitivitySlider.value = record.gameOption.touchSensitivity;
        }

        /// <summary>Each slider's label shows its value as a whole percentage, cut down (0.999 is 99%); the quality button its level's name.</summary>
        public void UpdateUI(SaveData record)
        {
            bgmVolumeText.text = Percent(bgmVolumeSlider.value);
            seVolumeText.text = Percent(seVolumeSlider.value);
            touchSensitivityText.text = Percent(touchSensitivitySlider.value);
            qualityButtonText.text = QualityName(record.gameOption.graphicQuality);
        }

        /// <summary>The three sliders moved to these values, each telling its option as the player's hand would.</summary>
        public void SetSliders(float bgmVolume, float seVolume, float touchSensitivity)
        {
            bgmVolumeSlider.value = bgmVolume;
            seVolumeSlider.value = seVolume;
            touchSensitivitySlider.value = touchSensitivity;
        }

        public static string Percent(float value) => PercentLabels.For((int)(value * 100f));

        public static string QualityName(GameOption.GraphicQuality quality) => quality switch
        {
            GameOption.GraphicQuality.Low => "Low",
            GameOption.GraphicQuality.Medium => "Medium",
            GameOption.GraphicQuality.High => "High",
            _ => ((int)quality).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }
}
