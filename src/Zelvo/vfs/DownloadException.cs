namespace Zelvo;

/// <summary>A download that failed for good, after the retries its failure allows.</summary>
public sealed class DownloadException(string message, Exception? inner = null) : Exception(message, inner);
