/*
 * Lists two ways to blend; a default value reads as Alpha.
 */
namespace Tandrel.Runtime;

public enum BlendMode { Alpha, Additive }
