namespace Engine.Host;

/// <summary>Where the Java bridge finds the host application; none until the player installs one.</summary>
[WorldState]
public static class JavaBridge
{
    private static IJavaHost host = NoJavaHost.Instance;

    public static IJavaHost Host
    {
        get => Volatile.Read(ref host);
        set => Volatile.Write(ref host, value ?? throw new ArgumentNullException(nameof(value)));
    }

    internal static void Reset() => Host = NoJavaHost.Instance;
}
