using System.Text;
using Studio.Platform.Core;

namespace Studio.Platform.Render;

/// <summary>
/// The code points a font's atlases are rasterised with, grown on demand. Text is passed through
/// <see cref="Prepare"/> before it is measured or drawn: a character the font lacks becomes the one
/// replacement mark; one the font has but the atlases do not yet hold is noted and stands as a space until
/// <see cref="Commit"/> adds every noted character at once. Commit runs at most once per frame, so a list
/// of a hundred new names costs one atlas rebuild, not one per character.
/// </summary>
public sealed class GlyphSet
{
    /// <summary>Characters are added with their neighbours in blocks of this size: one Greek or Cyrillic letter brings its alphabet.</summary>
    public const int BlockSize = 128;

    /// <summary>Past this many code points new characters draw as the replacement mark: the atlases must stay a sane size.</summary>
    public const int MaxCodepoints = 4096;

    private readonly FontCoverage? _coverage;
    private readonly HashSet<int> _loaded = new();
    private readonly List<int> _order = new();
    private readonly HashSet<int> _pending = new();
    private int _committedFrame = int.MinValue;
    private bool _warnedFull;

    /// <param name="coverage">What the font holds; null when its character map could not be read, so only <paramref name="initial"/> is trusted.</param>
    /// <param name="initial">The code points every atlas starts with (the interface's own letters and symbols).</param>
    public GlyphSet(FontCoverage? coverage, IEnumerable<int> initial)
    {
        _coverage = coverage;
        // A font's own replacement character first; else a white square; '?' only when it has neither.
        Replacement = coverage is null ? '?'
            : coverage.Contains(0xFFFD) ? 0xFFFD
            : coverage.Contains(0x25A1) ? 0x25A1
            : '?';
        foreach (int c in initial)
            if ((coverage is null || coverage.Contains(c)) && _loaded.Add(c)) _order.Add(c);
        if (_loaded.Add(Replacement)) _order.Add(Replacement);
        Codepoints = _order.ToArray();
    }

    /// <summary>The mark drawn for a character the font lacks.</summary>
    public int Replacement { get; }

    /// <summary>What the atlases are rasterised with, in a fixed order (the first ones are found fastest).</summary>
    public int[] Codepoints { get; private set; }

    /// <summary>Bumped by every commit: an atlas built at an older version is rebuilt.</summary>
    public int Version { get; private set; }

    public bool HasPending => _pending.Count > 0;

    /// <summary>The text as the current atlases can draw it (the same instance when they hold every character).</summary>
    public string Prepare(string text)
    {
        int i = 0;
        while (i < text.Length && Drawable(text[i])) i++;
        if (i == text.Length) return text;

        var sb = new StringBuilder(text.Length + 8);
        sb.Append(text, 0, i);
        Span<char> utf16 = stackalloc char[2];
        foreach (var rune in text.AsSpan(i).EnumerateRunes()) // a lone surrogate arrives as U+FFFD
        {
            int c = rune.Value;
            if (c is '\n' or '\t' || _loaded.Contains(c)) sb.Append(utf16[..rune.EncodeToUtf16(utf16)]);
            else if (!ControlOrSurrogate(c) && _coverage?.Contains(c) == true && Room()) { _pending.Add(c); sb.Append(' '); }
            else sb.Append(char.ConvertFromUtf32(Replacement));
        }
        return sb.ToString();
    }

    /// <summary>Adds the noted characters, each with the rest of its block; false when there was nothing to add or this frame already committed.</summary>
    public bool Commit(int frame)
    {
        if (_pending.Count == 0 || frame == _committedFrame) return false;
        _committedFrame = frame;
        // The characters asked for first, so the cap never drops one of them for a neighbour.
        foreach (int c in _pending) Add(c);
        foreach (int c in _pending)
        {
            int block = c - c % BlockSize;
            for (int n = block; n < block + BlockSize && _loaded.Count < MaxCodepoints; n++)
                if (!ControlOrSurrogate(n) && _coverage!.Contains(n)) Add(n);
        }
        _pending.Clear();
        Codepoints = _order.ToArray();
        Version++;
        return true;
    }

    private bool Drawable(char c) => !char.IsSurrogate(c) && (c is '\n' or '\t' || _loaded.Contains(c));

    private static bool ControlOrSurrogate(int c) => c < 0x20 || c is >= 0x7F and < 0xA0 || c is >= 0xD800 and <= 0xDFFF;

    private void Add(int c)
    {
        if (_loaded.Add(c)) _order.Add(c);
    }

    private bool Room()
    {
        if (_loaded.Count + _pending.Count < MaxCodepoints) return true;
        if (!_warnedFull) Log.Warning($"The interface font holds {MaxCodepoints} different characters already; further ones are drawn as a replacement mark");
        _warnedFull = true;
        return false;
    }
}
