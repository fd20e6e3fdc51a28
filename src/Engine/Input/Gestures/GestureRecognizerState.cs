namespace Engine;

/// <summary>Where a recognizer is: waiting for its gesture, moving through it, or done with it.</summary>
public enum GestureRecognizerState { Possible, Began, Executing, Ended, Failed }
