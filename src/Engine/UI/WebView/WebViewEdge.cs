namespace Engine.UI;

/// <summary>The screen edge a web view slides in from or out to.</summary>
public enum WebViewEdge { None, Top, Left, Bottom, Right }
