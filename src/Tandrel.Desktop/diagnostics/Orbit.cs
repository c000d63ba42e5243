/*
 * Places its entity on a circle worked out afresh from the clock each frame, so no error builds up
 * and a position set elsewhere is overwritten.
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

namespace Tandrel.Desktop.Diagnostics;

/// <summary>Circles its entity round a centre, so the diagnostic trail has something to follow.</summary>
public sealed class Orbit : Behaviour
{
    private const float Radius = 1.8f, TurnsPerSecond = 0.4f;

    public Vector2 centre;

    protected override void Update()
    {
        // At 0.4 turns a second, one full circle takes 2.5 seconds.
        float a = Time.time * TurnsPerSecond * MathF.PI * 2f;
        entity.position = new Vector3(centre.x + MathF.Cos(a) * Radius, centre.y + MathF.Sin(a) * Radius, 0f);
    }
}
