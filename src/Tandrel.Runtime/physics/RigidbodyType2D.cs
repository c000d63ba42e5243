namespace Tandrel.Runtime.Physics;

/// <summary>How a body moves: dynamic and kinematic bodies follow their velocity and moves; static ones stay put.</summary>
public enum RigidbodyType2D { Dynamic, Kinematic, Static }
