/*
 * Shifts each listed entity by one shared, time-scaled step per update, with no state kept beyond
 * the entities' own positions.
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

/// <summary>Drifts the benchmark's bullets down the view and wraps them, so every frame draws moving sprites.</summary>
public sealed class BenchMover : Behaviour
{
    private const float Speed = 4f, Top = 16f, Bottom = -16f;

    /// <summary>
    /// Starts empty, so updates move nothing until an array is assigned.
    /// </summary>
    public Entity[] bullets = Array.Empty<Entity>();

    protected override void Update()
    {
        float dy = Speed * Time.deltaTime;
        foreach (Entity e in bullets)
        {
            Vector3 p = e.position;
            p.y -= dy;
            // Adding the whole 32-unit span, not resetting to Top, keeps the overshoot and so the
            // bullets' spacing: -16.25 becomes 15.75.
            if (p.y < Bottom) p.y += Top - Bottom;
            e.position = p;
        }
    }
}
