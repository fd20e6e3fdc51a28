namespace Zelvo;

/// <summary>The server answered below 400 but not with the file (a status other than 200).</summary>
public sealed class UnexpectedAnswerException(string message) : Exception(message);
