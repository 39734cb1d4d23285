namespace MergeDefense.AssetGen;
internal static class Sounds { public static void WriteAll(string dir, List<string> written) { } }
