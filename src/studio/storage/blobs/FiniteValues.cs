using Studio.Platform.Core;

namespace Studio.Storage;

/// <summary>
/// Positions, colours and vertices read from a blob must be finite: a NaN or infinite value would put a cube
/// or vertex nowhere and break every ray test after it. A record holding one is skipped with an error line,
/// and the rest of the project loads. Shared by every blob reader, so each one keeps the same rule.
/// </summary>
internal static class FiniteValues
{
    public static bool AreFinite(ReadOnlySpan<float> values)
    {
        foreach (float v in values)
            if (!float.IsFinite(v)) return false;
        return true;
    }

    /// <summary>Throws <see cref="NonFiniteValueException"/> unless every value is finite.</summary>
    public static void Require(ReadOnlySpan<float> values, string owner, string member)
    {
        if (!AreFinite(values)) throw new NonFiniteValueException($"{owner}.{member} holds a value that is not a finite number");
    }

    /// <summary>The error line for a record left out.</summary>
    public static void LogSkipped(string member, int index, NonFiniteValueException e) =>
        Log.Error($"Stored record {member}[{index}] left out: {e.Message}");
}

/// <summary>A record's number is NaN or infinite; the reader skips that record, not the whole blob.</summary>
internal sealed class NonFiniteValueException(string message) : Exception(message);
