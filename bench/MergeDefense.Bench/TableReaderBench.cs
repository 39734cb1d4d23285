using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using MergeDefense.Game.Tables;

namespace MergeDefense.Bench;

/// <summary>
/// The twenty shipped table documents (assets/Config, wrapped as the registry wraps them) read into their
/// holders two ways in one run: by the hand-written record readers the registry uses, and by the
/// serializer over the source-generated metadata (TableJsonContext). The default job gives the steady
/// cost; the cold-start job reads the set once per fresh process, which is what a start pays (the JIT of
/// each path included).
///   dotnet run -c Release --project bench/MergeDefense.Bench -- --filter '*TableReaderBench*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob]
[SimpleJob(RunStrategy.ColdStart, launchCount: 10, warmupCount: 0, iterationCount: 1, invocationCount: 1, id: "ColdStart")]
public class TableReaderBench
{
    private (string ClassName, Type Holder, string Wrapped)[] _docs = null!;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "assets", "Config");
        _docs = Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).Select(path =>
        {
            var className = TableManager.GetTblClassName(Path.GetFileNameWithoutExtension(path));
            var holder = TableTypes.Find(className) ?? throw new InvalidOperationException("no holder for " + path);
            return (className, holder, "{ \"list\": " + File.ReadAllText(path) + "}");
        }).ToArray();
        if (_docs.Length != 20) throw new InvalidOperationException($"{_docs.Length} table documents in {folder}");
    }

    [Benchmark(Baseline = true)]
    public int HandWritten()
    {
        int rows = 0;
        foreach (var (className, _, wrapped) in _docs) rows += TableTypes.Read(className, wrapped)!.Count;
        return rows;
    }

    [Benchmark]
    public int Generated()
    {
        int rows = 0;
        foreach (var (_, holder, wrapped) in _docs)
            rows += ((TableHolder)JsonSerializer.Deserialize(wrapped, TableJsonContext.Default.GetTypeInfo(holder)!)!).Count;
        return rows;
    }
}
