/*
 * Lists five touch states; a default value reads as Began.
 */
namespace Tandrel.Runtime;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
