/*
 * Checks SecretCipher, Signature and FormBody directly, without a server, against the expected
 * values held by the Vector helper. The three build on each other as in a real request: the
 * deciphered secret signs the fields that the body parser yields. The parsers report failure by
 * returning null and a reason in the out parameter, so the tests check both.
 */
using System.Text;

namespace PayoutServer.Tests;

/// <summary>The server's cipher, signature and body parsing against the values worked out in Python.</summary>
public class VectorTests
{
    [Fact]
    public void DefaultAppSecretDeciphersToTheVectorSecret()
    {
        var secret = SecretCipher.TryDecipher((string)Vector.Root["secret_enciphered"]!, (string)Vector.Root["app_key"]!, out var error);
        Assert.Null(error);
        Assert.Equal(Vector.Secret, secret);
        // Ties the built-in defaults to the vector file, so changing one without the other fails
        // here.
        Assert.Equal(SecretCipher.DefaultEnciphered, (string)Vector.Root["secret_enciphered"]!);
        Assert.Equal(SecretCipher.DefaultAppKey, (string)Vector.Root["app_key"]!);
    }

    /// <summary>
    /// Each row spoils one input: the Base64 text, the key's value, the key's length or the length
    /// of the enciphered data. The reason is matched as a part of the message, so the wording
    /// around it may change.
    /// </summary>
    [Theory]
    [InlineData("not base64 !!", "5c3d9fa27be6041e", "not Base64")]
    [InlineData("qgFhHn6p47+LOUotGbmLAnNlbpWempVekF+Qb8PvRns=", "0000000000000000", "does not decipher")]
    [InlineData("qgFhHn6p47+LOUotGbmLAnNlbpWempVekF+Qb8PvRns=", "short", "16 bytes")]
    [InlineData("qgFhHn6p47+LOUotGbmLAg==", "5c3d9fa27be6041e", "does not decipher")]
    public void SecretThatDoesNotDecipherIsReported(string enciphered, string key, string reason)
    {
        Assert.Null(SecretCipher.TryDecipher(enciphered, key, out var error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("ordinary")]
    [InlineData("empty_openid_left_out_of_signed_text")]
    public void SignatureAndBodyMatchTheVector(string name)
    {
        var c = Vector.Case(name);
        var fields = Vector.Fields(c);
        Assert.Equal((string)c["sign"]!, Signature.Compute(fields, Vector.Secret));

        var parsed = FormBody.TryParse(Encoding.UTF8.GetBytes((string)c["body"]!), out var error);
        Assert.Null(error);
        // Added only now because the signature above was computed over the fields without it,
        // while the parsed body includes it.
        fields["sign"] = (string)c["sign"]!;
        // Sorted by key, since a dictionary promises no order.
        Assert.Equal(fields.OrderBy(kv => kv.Key), parsed!.OrderBy(kv => kv.Key));
        // The sign field does not sign itself: the parsed body, sign included, gives the same signature.
        Assert.Equal((string)c["sign"]!, Signature.Compute(parsed!, Vector.Secret));
    }

    [Theory]
    [InlineData("a=1&b=x+y%20z", null)]
    [InlineData("a=1=2", null)]
    [InlineData("a=", null)]
    [InlineData("", "empty body")]
    [InlineData("a=1&", "empty pair")]
    [InlineData("a=1&&b=2", "empty pair")]
    [InlineData("a=1&b", "without '='")]
    [InlineData("=1", "without a key")]
    [InlineData("a=1&a=2", "twice")]
    public void FormBodySplitsOnAmpersandThenFirstEqualsWithoutDecoding(string body, string? error)
    {
        var fields = FormBody.TryParse(Encoding.UTF8.GetBytes(body), out var got);
        if (error != null)
        {
            Assert.Null(fields);
            Assert.Contains(error, got);
            return;
        }
        Assert.Null(got);
        // Works out the expected fields independently with a limit of two parts: "a=1=2" gives key
        // a and value "1=2".
        var expected = body.Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal(expected, fields);
    }

    [Fact]
    public void BodyThatIsNotUtf8IsRefused()
    {
        Assert.Null(FormBody.TryParse([0x61, 0x3d, 0xff, 0xfe], out var error));
        Assert.Contains("UTF-8", error);
    }
}
