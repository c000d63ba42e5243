/*
 * Blend choice for renderers; lines start as Alpha, particles as Additive.
 */
namespace Tandrel.Runtime.Rendering;

public enum BlendMode { Alpha, Additive }
