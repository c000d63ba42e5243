namespace Tandrel.Runtime.Rendering;

/// <summary>A named float of a sprite's material, such as the damage field's "_Radius".</summary>
public struct MaterialFloat
{
    public string name;
    public float value;

    public MaterialFloat(string name, float value) { this.name = name; this.value = value; }
}
