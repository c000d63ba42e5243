/*
 * Recomputes the camera's viewport after each frame's updates, so a resized window is followed at
 * once.
 */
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

namespace Tandrel.Desktop.Drawing;

/// <summary>Keeps the diagnostic scene's camera showing a 9:16 view centred in any window, like the game's camera does.</summary>
public sealed class LetterboxFit : Behaviour
{
    private const float Aspect = 9f / 16f;

    protected override void LateUpdate()
    {
        Camera? cam = GetComponent<Camera>();
        // A window without height would otherwise divide by zero below.
        if (cam is null || Screen.width <= 0 || Screen.height <= 0) return;
        float screen = (float)Screen.width / Screen.height;
        // Wide windows get bars at the sides, others above and below: 1920 by 1080 gives a width
        // of 0.316 starting at 0.342.
        cam.rect = screen > Aspect
            ? new Rect((1f - Aspect / screen) * 0.5f, 0f, Aspect / screen, 1f)
            : new Rect(0f, (1f - screen / Aspect) * 0.5f, 1f, screen / Aspect);
    }
}
