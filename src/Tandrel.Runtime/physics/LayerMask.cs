namespace Tandrel.Runtime.Physics;

/// <summary>Layer masks for the physics queries: bit n stands for layer n.</summary>
public static class LayerMask
{
    public const int Everything = ~0;

    /// <summary>The mask holding the given layers (each 0 to 31).</summary>
    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            PhysicsWorld.CheckLayer(layer, nameof(layers));
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => (uint)layer < 32 && (mask & (1 << layer)) != 0;
}
