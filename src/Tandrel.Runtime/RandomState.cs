namespace Tandrel.Runtime;

/// <summary>The complete state of a game's random generator: four 32-bit words.</summary>
public readonly record struct RandomState(uint s0, uint s1, uint s2, uint s3);
