/*
 * InputState.BeginFrame derives a finger's phase by comparing it with the previous snapshot.
 */
namespace Tandrel.Runtime.Devices;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
