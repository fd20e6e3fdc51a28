namespace Engine;

/// <summary>Receives console entries. The console calls its sinks one entry at a time.</summary>
public interface IConsoleSink
{
    void Write(ConsoleEntry entry);
}
