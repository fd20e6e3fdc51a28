namespace Engine.Net;

/// <summary>Settings of an <see cref="EngineHttpClient"/>.</summary>
public sealed record HttpClientOptions
{
    /// <summary>Time allowed from sending the request to the end of the answer's headers.</summary>
    public TimeSpan AnswerTimeout { get; init; } = TimeSpan.FromSeconds(100);

    /// <summary>Time allowed for each read of the answer's body.</summary>
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(300);

    public int MaxRedirects { get; init; } = 50;

    /// <summary>Whether "file://" URLs are read from the local disk. Off unless a caller asks for it.</summary>
    public bool AllowFileUrls { get; init; }

    /// <summary>The clock of the time-outs.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
