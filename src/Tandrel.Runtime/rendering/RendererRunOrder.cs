namespace Tandrel.Runtime.Rendering;

/// <summary>Run orders of the drawing components that simulate: after gameplay has moved things for the frame.</summary>
internal static class RendererRunOrder
{
    public const int AfterGameplay = 10_000;
}
