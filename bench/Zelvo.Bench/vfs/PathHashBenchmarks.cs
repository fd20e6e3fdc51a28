using System.IO.Hashing;
using System.Text;
using BenchmarkDotNet.Attributes;

namespace Zelvo.Bench.Vfs;

/// <summary>The path hash against the library's XXH64 over the same UTF-16LE bytes, already encoded.</summary>
public class PathHashBenchmarks
{
    private string path = "";
    private byte[] bytes = [];

    [Params(16, 64, 256)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        path = string.Concat(Enumerable.Repeat("Lua/ui/界面/", Length)).Substring(0, Length);
        bytes = Encoding.Unicode.GetBytes(path);
    }

    [Benchmark(Baseline = true)]
    public ulong LibraryOverBytes() => XxHash64.HashToUInt64(bytes);

    [Benchmark]
    public ulong PathHash() => XXHash64Helper.Hash(path);
}
