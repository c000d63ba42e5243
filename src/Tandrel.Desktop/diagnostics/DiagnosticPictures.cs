/*
 * Keeps a few SVG drawings as string literals, so the diagnostic scene and its widgets have
 * pictures that need no content folder. Control passes through twice: Register gives the picture
 * cache each drawing under its name, then Sprite builds sprites that refer to a drawing by that
 * same name. The scene calls Register before it creates its first sprite. The table is the one
 * source for both steps, so a name found by Sprite is also one that Register adds.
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

/// <summary>The diagnostic scene's own SVG pictures, so it can show drawing works even when the content folder is broken.</summary>
public static class DiagnosticPictures
{
    /// <summary>
    /// Divides pixels into world units, so the 120 x 140 ship becomes 1.2 x 1.4 units. The scene's
    /// gallery scales content pictures by the same number.
    /// </summary>
    public const float PixelsPerUnit = 100f;

    /// <summary>
    /// Width and height repeat what the SVG text declares, because Sprite sizes from these numbers
    /// without parsing the drawing; change both together or the picture is stretched. The gradient
    /// id "g" can recur since each string is a document of its own.
    /// </summary>
    public static readonly (string name, int width, int height, string svg)[] All =
    {
        ("diagnostic/ship", 120, 140, """
            <svg xmlns="http://www.w3.org/2000/svg" width="120" height="140" viewBox="0 0 120 140">
              <defs><radialGradient id="g" cx="50%" cy="60%" r="50%"><stop offset="0" stop-color="#40f0ff" stop-opacity="0.6"/><stop offset="1" stop-color="#40f0ff" stop-opacity="0"/></radialGradient></defs>
              <ellipse cx="60" cy="80" rx="60" ry="60" fill="url(#g)"/>
              <path d="M60 8 L96 120 L60 96 L24 120 Z" fill="#06202a" stroke="#7ff8ff" stroke-width="6" stroke-linejoin="round"/>
              <path d="M60 40 L72 90 L60 82 L48 90 Z" fill="#e8ffff"/>
            </svg>
            """),
        ("diagnostic/glow", 100, 100, """
            <svg xmlns="http://www.w3.org/2000/svg" width="100" height="100">
              <defs><radialGradient id="g"><stop offset="0" stop-color="#ffffff"/><stop offset="0.25" stop-color="#60a0ff" stop-opacity="0.8"/><stop offset="1" stop-color="#2040ff" stop-opacity="0"/></radialGradient></defs>
              <circle cx="50" cy="50" r="50" fill="url(#g)"/>
            </svg>
            """),
        ("diagnostic/bullet", 40, 40, """
            <svg xmlns="http://www.w3.org/2000/svg" width="40" height="40">
              <defs><radialGradient id="g"><stop offset="0" stop-color="#fff8e0"/><stop offset="0.4" stop-color="#ff8030"/><stop offset="1" stop-color="#ff2000" stop-opacity="0"/></radialGradient></defs>
              <circle cx="20" cy="20" r="20" fill="url(#g)"/>
            </svg>
            """),
        ("diagnostic/ring", 400, 400, """
            <svg xmlns="http://www.w3.org/2000/svg" width="400" height="400">
              <circle cx="200" cy="200" r="190" fill="#30ff90" fill-opacity="0.08" stroke="#60ffb0" stroke-width="8" stroke-opacity="0.8"/>
            </svg>
            """),
        ("diagnostic/star", 20, 20, """
            <svg xmlns="http://www.w3.org/2000/svg" width="20" height="20">
              <path d="M10 0 L12 8 L20 10 L12 12 L10 20 L8 12 L0 10 L8 8 Z" fill="#c0d8ff"/>
            </svg>
            """),
        ("diagnostic/panel", 200, 100, """
            <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100">
              <rect x="4" y="4" width="192" height="92" rx="14" fill="#101830" fill-opacity="0.85" stroke="#ff40c0" stroke-width="5"/>
            </svg>
            """),
    };

    /// <summary>
    /// Passes only name and SVG text; the table's width and height stay here for Sprite.
    /// </summary>
    public static void Register(PictureCache cache)
    {
        foreach (var p in All) cache.AddBuiltIn(p.name, p.svg);
    }

    /// <summary>
    /// Finds the entry by exact, case-sensitive name and converts its size to world units, without
    /// touching the cache.
    /// </summary>
    public static Sprite Sprite(string name)
    {
        foreach (var p in All)
            if (p.name == name) return new Sprite(name, new Vector2(p.width / PixelsPerUnit, p.height / PixelsPerUnit));
        // An unknown name fails here, while the scene is being built, and the exception carries
        // the name that was asked for.
        throw new KeyNotFoundException(name);
    }
}
