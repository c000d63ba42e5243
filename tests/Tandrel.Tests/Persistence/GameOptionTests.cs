/*
 * Checks that SetDefaultSettings puts both volumes back to 0.5 and quality to Medium, while a
 * touch sensitivity of 0.3, unlike the default 1, stays put.
 */
using Tandrel.Persistence;

namespace Tandrel.Tests.Persistence;

public class GameOptionTests
{
    [Fact]
    public void DefaultSettingsResetVolumesAndQualityButKeepTheTouchSensitivity()
    {
        var option = new GameOption { bgmVolume = 0.1f, seVolume = 0.9f, touchSensitivity = 0.3f, graphicQuality = GameOption.GraphicQuality.Low };
        option.SetDefaultSettings();
        Assert.Equal((0.5f, 0.5f, 0.3f, GameOption.GraphicQuality.Medium),
            (option.bgmVolume, option.seVolume, option.touchSensitivity, option.graphicQuality));
    }
}
