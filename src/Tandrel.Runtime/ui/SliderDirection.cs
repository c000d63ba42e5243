namespace Tandrel.Runtime.UI;

/// <summary>Which way a slider or scrollbar grows from its minimum to its maximum.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }
