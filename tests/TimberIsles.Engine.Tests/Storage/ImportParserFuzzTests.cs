using System.Text;
using System.Text.Json;
using TimberIsles.Engine.Storage;

namespace TimberIsles.Engine.Tests.Storage;

/// <summary>
/// Seeded garbling of a good save file (characters deleted, doubled, swapped for JSON's own), and
/// random bytes: the import reader accepts exactly the files that are a JSON object of known keys
/// and 32-bit integers, and refuses every other one with its own message, never another exception.
/// </summary>
public sealed class ImportParserFuzzTests
{
    const string Good = "{\n  \"Coins\": 1200,\n  \"CoinsInStorage3\": -5,\n  \"Platform 2 Active\": 1,\n  \"Building-pier\": 2147483647,\n  \"Sound\": 0\n}\n";
    const string Alphabet = "{}[]\":,.-+eE0123456789 \n\ttrunlfasCoinsSoundPlatform Active\\/ü🌲";
    const string FileName = "/saves/garbled.json";

    public static TheoryData<int> Seeds()
    {
        var seeds = new TheoryData<int>();
        for (var seed = 0; seed < 400; seed++)
            seeds.Add(seed);
        return seeds;
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void GarbledFileIsReadExactlyWhenItIsAGoodSaveAndRefusedCleanlyOtherwise(int seed)
    {
        var random = new Random(seed);
        var bytes = seed % 5 == 4 ? RandomBytes(random) : Encoding.UTF8.GetBytes(Garble(random));
        var text = Encoding.UTF8.GetString(bytes);
        var expected = Oracle(bytes);

        SortedDictionary<string, int>? read = null;
        SaveTransferException? refused = null;
        try
        {
            read = SaveTransfer.Parse(bytes, SaveTransferTests.Keys.Contains, FileName);
        }
        catch (SaveTransferException e)
        {
            refused = e;
        }

        if (expected is null)
        {
            Assert.True(refused is not null, $"seed {seed}: accepted {text}");
            Assert.StartsWith($"the file {FileName} cannot be imported: ", refused.Message);
            Assert.InRange(refused.Line, 0, text.Count(c => c == '\n') + 1);
        }
        else
        {
            Assert.True(read is not null, $"seed {seed}: refused {text}: {refused?.Message}");
            Assert.Equal(expected, read);
        }
    }

    static string Garble(Random random)
    {
        var text = new StringBuilder(Good);
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            var at = random.Next(text.Length);
            switch (random.Next(3))
            {
                case 0:
                    text.Remove(at, 1);
                    break;
                case 1:
                    text.Insert(at, text[at]);
                    break;
                default:
                    // Often a neighbour that still parses: a digit, a sign, a letter of a key.
                    var pick = random.Next(Alphabet.Length);
                    text[at] = char.IsSurrogate(Alphabet[pick]) ? 'x' : Alphabet[pick];
                    break;
            }
        }
        return text.ToString();
    }

    static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 64)];
        random.NextBytes(bytes);
        if (bytes.Length > 0 && random.Next(2) == 0)
            bytes[0] = (byte)'{';
        return bytes;
    }

    /// <summary>What a good reader makes of the file, by another road: the document model of the JSON library.</summary>
    static SortedDictionary<string, int>? Oracle(byte[] bytes)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!SaveTransferTests.Keys.Contains(property.Name) || values.ContainsKey(property.Name)
                    || property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                    return null;
                values.Add(property.Name, value);
            }
            return values;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }
}
