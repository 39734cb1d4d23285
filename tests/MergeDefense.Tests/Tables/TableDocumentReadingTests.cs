/*
 * Feeds the same JSON text to the table registry and to System.Text.Json and demands the same
 * outcome. AgreeOn is the centre: it gets one text from ReadWithSerializer and one from
 * ReadWithRegistry, with null for a refused document, and compares the two strings. Its input is a
 * list of hand-made edge documents and the shipped documents of both sets. The last test works the
 * other way round, building records by reflection and expecting the registry to return them
 * unchanged.
 */
using System.Reflection;
using System.Text.Json;
using MergeDefense.Game.Tables;

namespace MergeDefense.Tests.Tables;

/// <summary>
/// The registry reads table documents with its own quick reader; System.Text.Json (public fields
/// included, its defaults otherwise) is the reference it must agree with: the same documents accepted
/// and refused, the same values in every field.
/// </summary>
public class TableDocumentReadingTests
{
    /// <summary>
    /// The serializer ignores fields unless told otherwise, and the records keep their data in
    /// public fields. With the other defaults, names match by case, so "level" does not fill Level.
    /// </summary>
    private static readonly JsonSerializerOptions Reference = new() { IncludeFields = true };

    // Writing back for comparison only: an infinite float read from 1e39 must be writable too.
    private static readonly JsonSerializerOptions Writing = new() { IncludeFields = true, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals };

    /// <summary>What the serializer makes of a document: the records written back as text, or null when refused.</summary>
    private static string? ReadWithSerializer(Type holderType, string text)
    {
        try
        {
            // The text is pasted in as the value of "list", so it may close its array and add
            // further keys: `[], "other": {"a": [1]}` becomes a valid object. Several edge
            // documents depend on this wrapping.
            var holder = JsonSerializer.Deserialize("{ \"list\": " + text + "}", holderType, Reference);
            var list = (System.Collections.IList?)holderType.GetField("list")!.GetValue(holder);
            // The serializer itself accepts a null list or a null record; both are turned into a
            // refusal here, which is what the registry is held to.
            if (list == null || list.Contains(null)) return null;
            return JsonSerializer.Serialize(list, list.GetType(), Writing);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return null; // text it cannot turn into UTF-8 (half of a surrogate pair) stops it with the other kinds
        }
    }

    /// <summary>What the registry makes of it: the records it registered written back as text, or null when refused.</summary>
    private static string? ReadWithRegistry(TableFixture fx, string table, string text)
    {
        // A refusal shows only as a missing holder, so the table must not be registered
        // beforehand. AgreeOn therefore takes a new fixture for each document.
        TableManager.RefreshTbl(table, text);
        if (!TableManager.allDics.TryGetValue(table + "Tbl", out var holder)) return null;
        var list = holder.GetType().GetField("list")!.GetValue(holder)!;
        // An accepted document must not have logged anything on the way.
        Assert.Empty(fx.Errors);
        return JsonSerializer.Serialize(list, list.GetType(), Writing);
    }

    private static void AgreeOn(string table, string text)
    {
        using var fx = new TableFixture();
        var holderType = TableTypes.Find(table + "Tbl")!;
        var expected = ReadWithSerializer(holderType, text);
        var actual = ReadWithRegistry(fx, table, text);
        // Two nulls are equal, so refusal by both sides counts as agreement.
        Assert.True(expected == actual, $"{table} {text}\n serializer: {expected ?? "refused"}\n registry:   {actual ?? "refused"}");
        // A refused document also has to be reported, with its whole text in the message.
        if (actual == null) Assert.Contains("获取表格出错，生成的json有误 " + text, fx.Errors);
    }

    /// <summary>
    /// Most cases use the Hero table for its int, long, float and string fields. The nested ones
    /// probe the serializer's default depth limit of 64: wrapper, list and record take 3 levels, so
    /// 61 more arrays just fit and 62 are refused.
    /// </summary>
    public static TheoryData<string, string> EdgeDocuments
    {
        get
        {
            var d = new TheoryData<string, string>();
            foreach (var doc in new[]
            {
                // layout and the array itself
                "[]", " \t\r\n[ ]\n", "[{}]", "[ {\"Level\" : 1 } , { } ]", "[{\"Level\":1},]", "[{\"Level\":1,}]", "[1]", "[\"a\"]",
                "[[]]", "[null]", "[{\"Level\":1},null]", "null", "{}", "[]]", "[] x", "[", "", "[] // note", "/* note */ []",
                "\u00a0[]", "\ufeff[]", "[], \"list\": [{\"Level\":7}]", "[], \"other\": {\"a\": [1]}", "[], \"list\": null",
                // keys
                "[{\"Level\":1,\"Level\":2}]", "[{\"level\":1}]", "[{\"Le\\u0076el\":3}]", "[{\"\\ud800\":1}]", "[{\"list\":[{\"Level\":1}]}]",
                "[{Level:1}]", "[{\"Level\" 1}]", "[{\"Level\":1 \"Name\":\"a\"}]",
                // whole numbers
                "[{\"Level\":-0}]", "[{\"Level\":2147483647}]", "[{\"Level\":2147483648}]", "[{\"Level\":-2147483648}]", "[{\"Level\":-2147483649}]",
                "[{\"Level\":1.0}]", "[{\"Level\":1e2}]", "[{\"Level\":\"5\"}]", "[{\"Level\":null}]", "[{\"Level\":true}]", "[{\"Level\":01}]",
                "[{\"Attack\":9223372036854775807}]", "[{\"Attack\":9223372036854775808}]", "[{\"Attack\":-9223372036854775808}]", "[{\"Attack\":-9223372036854775809}]",
                // numbers with a point
                "[{\"AttackSpeed\":0.1}]", "[{\"AttackSpeed\":-0.0}]", "[{\"AttackSpeed\":1}]", "[{\"AttackSpeed\":1E+2}]", "[{\"AttackSpeed\":1e-2}]",
                "[{\"AttackSpeed\":3.4028235e38}]", "[{\"AttackSpeed\":3.4028236e38}]", "[{\"AttackSpeed\":1e39}]", "[{\"AttackSpeed\":-1e39}]", "[{\"AttackSpeed\":1e-50}]",
                "[{\"AttackSpeed\":1.00000005960464477539062500001}]", "[{\"AttackSpeed\":1.000000059604644775390625}]",
                "[{\"AttackSpeed\":123456789012345678901234567890.123456789}]", "[{\"AttackSpeed\":0.000000000000000000000000000000000000000000001401298464324817}]",
                "[{\"AttackSpeed\":.5}]", "[{\"AttackSpeed\":1.}]", "[{\"AttackSpeed\":-}]", "[{\"AttackSpeed\":+1}]", "[{\"AttackSpeed\":1e}]",
                "[{\"AttackSpeed\":NaN}]", "[{\"AttackSpeed\":Infinity}]", "[{\"AttackSpeed\":\"1.5\"}]", "[{\"AttackSpeed\":0x10}]",
                // texts
                "[{\"Name\":\"a\\\"b\\\\c\\/d\\b\\f\\n\\r\\t\\u4e2d\\ud83d\\ude00\\u0000\"}]", "[{\"Name\":\"木剑士\"}]", "[{\"Name\":\"\"}]", "[{\"Name\":null}]",
                "[{\"Name\":5}]", "[{\"Name\":\"\\ud800\"}]", "[{\"Name\":\"\\udc00x\"}]", "[{\"Name\":\"\\u12\"}]", "[{\"Name\":\"\\x\"}]", "[{\"Name\":\"\\U0041\"}]",
                "[{\"Name\":\"raw\ttab\"}]", "[{\"Name\":\"raw\nbreak\"}]", "[{\"Name\":\"\u007f\"}]", "[{\"Name\":\"a\"", "[{\"Name\":'a'}]", "[{\"Name\":\"\ud800\"}]",
                // keys of no field, skipped whole
                "[{\"x\":{\"a\":[1,2.5e3,{\"b\":null}],\"c\":\"\\ud800\"},\"Level\":4}]", "[{\"x\":[1,}]}]", "[{\"x\":tru}]", "[{\"x\":nulll}]",
                "[{\"x\":[true,false,null,-1.5E-3,\"s\"]}]", "[{\"x\":{\"a\":1,}}]", "[{\"x\":{1:2}}]", "[{\"x\":[1 2]}]",
            })
                d.Add("Hero", doc);

            // containers nested in a skipped key, around the depth limit (the record itself is at depth 3)
            foreach (int n in new[] { 59, 60, 61, 62 })
                d.Add("Hero", "[{\"x\":" + new string('[', n) + new string(']', n) + "}]");

            // WithDraw supplies a bool field. The serializer takes only the bare literals true and
            // false, so 1, "true", null and True are refusals.
            foreach (var doc in new[] { "[{\"isRecommended\":true}]", "[{\"isRecommended\":false}]", "[{\"isRecommended\":1}]", "[{\"isRecommended\":\"true\"}]", "[{\"isRecommended\":null}]", "[{\"isRecommended\":True}]" })
                d.Add("WithDraw", doc);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(EdgeDocuments))]
    public void RegistryAcceptsAndRefusesWhatTheSerializerDoesWithTheSameValues(string table, string text) => AgreeOn(table, text);

    public static TheoryData<string, string> ShippedDocuments
    {
        get
        {
            var d = new TheoryData<string, string>();
            // Pairs each set with each table type. The last three letters of the holder name are
            // cut off, so HeroTbl gives Hero, the name of the document.
            foreach (var set in ShippedContent.Sets)
                foreach (var holder in TableTypes.All)
                    d.Add(set, holder.Name[..^3]);
            return d;
        }
    }

    [Theory]
    [MemberData(nameof(ShippedDocuments))]
    public void ShippedDocumentsReadTheSameAsWithTheSerializer(string set, string table)
    {
        var text = File.ReadAllText(Path.Combine(ShippedContent.AssetsRoot, set, table + ".json"));
        // AgreeOn would be content if both sides refused, so the reference must first be shown to
        // accept the document.
        Assert.NotNull(ReadWithSerializer(TableTypes.Find(table + "Tbl")!, text));
        AgreeOn(table, text);
    }

    public static TheoryData<string> Tables
    {
        get
        {
            var d = new TheoryData<string>();
            foreach (var holder in TableTypes.All) d.Add(holder.Name[..^3]);
            return d;
        }
    }

    /// <summary>Every field of every record, each with its own value unlike the default, survives writing and reading.</summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryFieldOfEveryRecordIsRead(string table)
    {
        var holderType = TableTypes.Find(table + "Tbl")!;
        // A holder derives from TableClass<T>, so the only generic argument of its base type is
        // the record class.
        var recordType = holderType.BaseType!.GetGenericArguments().Single();
        var fields = recordType.GetFields(BindingFlags.Public | BindingFlags.Instance);
        var records = new List<object>();
        // Two rows, because a bool has just one value unlike its default: the first row holds true
        // and the second false.
        for (int row = 0; row < 2; row++)
        {
            var record = Activator.CreateInstance(recordType)!;
            for (int i = 0; i < fields.Length; i++)
            {
                // Adding 100 per row keeps the rows apart. The third field (i = 2) gets n = 3 and
                // then n = 103, so an int there holds -21 and -721.
                int n = 1 + i + row * 100;
                // Each value is meant to expose a careless read: negative ints, longs beyond the
                // int range, a fraction that a float holds exactly, and text whose quotes and
                // Chinese character are written as escapes. A record field of another type throws
                // until it gets an arm here.
                object value = fields[i].FieldType switch
                {
                    var t when t == typeof(int) => -n * 7,
                    var t when t == typeof(long) => 5_000_000_000L + n,
                    var t when t == typeof(float) => n + 0.25f,
                    var t when t == typeof(bool) => row == 0,
                    var t when t == typeof(string) => fields[i].Name + " \"值\" " + n,
                    var t => throw new NotSupportedException(t.Name),
                };
                fields[i].SetValue(record, value);
            }
            records.Add(record);
        }
        // The list type is closed over the record class at run time, so the serializer writes the
        // real fields and not those of object.
        var listType = typeof(List<>).MakeGenericType(recordType);
        var list = (System.Collections.IList)Activator.CreateInstance(listType)!;
        foreach (var r in records) list.Add(r);
        // Written with Reference but compared with output from Writing. The two differ only for
        // infinite and NaN floats, which do not occur here, so the strings can be compared
        // directly.
        string text = JsonSerializer.Serialize(list, listType, Reference);

        using var fx = new TableFixture();
        // The same text is both input and expectation, so a field the registry skipped would come
        // back with its default and differ.
        Assert.Equal(text, ReadWithRegistry(fx, table, text));
    }
}
