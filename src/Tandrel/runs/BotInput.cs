namespace Tandrel.Runs;

/// <summary>What the bot's hands do in one frame: where finger 0 is, and which buttons and keys it holds.</summary>
public readonly record struct BotInput(bool fingerDown, Vector2 finger, bool fire, bool special, bool tap);
