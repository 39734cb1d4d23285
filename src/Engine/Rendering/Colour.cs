/*
 * Carries a colour between hex text, vector maths and drawing as an immutable value; nothing here
 * clamps, so channels can leave 0..1.
 */
using System.Globalization;
using System.Numerics;

namespace MergeDefense.Engine.Rendering;

/// <summary>Straight-alpha colour with float channels 0..1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0, 1);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Gray = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Colour Red = new(1, 0, 0, 1);
    public static readonly Colour Green = new(0, 1, 0, 1);
    public static readonly Colour Yellow = new(1, 0.92f, 0.016f, 1);

    public Colour WithAlpha(float a) => new(R, G, B, a);
    /// <summary>The channels as x, y, z, w (r, g, b, a), for blending with vector maths.</summary>
    public Vector4 ToVector4() => new(R, G, B, A);
    public static Colour FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    /// <summary>
    /// t is not limited to 0..1: from 0 to 1, t = 1.5 gives 1.5. Alpha blends like the other
    /// channels, without weighting them.
    /// </summary>
    public static Colour Lerp(Colour a, Colour b, float t)
        => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Colour FromHex(string hex)
    {
        // Strips every leading '#', so the prefix is optional.
        var h = hex.TrimStart('#');
        // i counts characters: in "FF8000", P(2) reads "80", which is 128. Non-hex digits or too
        // few characters throw.
        byte P(int i) => byte.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // With fewer than eight digits alpha is 1.
        return new Colour(P(0) / 255f, P(2) / 255f, P(4) / 255f, h.Length >= 8 ? P(6) / 255f : 1f);
    }
}
