namespace Zelvo.Pack;

/// <summary>Reports packing progress in steps of ten percent, for inputs of at least <see cref="Threshold"/> files.</summary>
internal sealed class ProgressLine(TextWriter output, int total)
{
    public const int Threshold = 100;

    private int reportedStep;

    public void Advance(int done)
    {
        if (total < Threshold)
            return;
        var step = done * 10 / total;
        if (step <= reportedStep)
            return;
        reportedStep = step;
        output.WriteLine($"packing: {step * 10}% ({done}/{total} files)");
    }
}
