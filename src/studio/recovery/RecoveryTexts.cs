using System.Globalization;

namespace Studio.Recovery;

/// <summary>The Spanish texts of recovery: mode titles and times as people read them.</summary>
public static class RecoveryTexts
{
    public const string OfferTitle = "Recuperar el trabajo sin guardar";

    // The program runs with invariant culture data, so the month names are its own.
    private static readonly string[] Months =
        ["enero", "febrero", "marzo", "abril", "mayo", "junio", "julio", "agosto", "septiembre", "octubre", "noviembre", "diciembre"];

    /// <summary>"el 3 de enero a las 14:05" in local time; "hoy a las 14:05" for today.</summary>
    public static string When(DateTime utc)
    {
        var local = utc.ToLocalTime();
        string time = local.ToString("HH:mm", CultureInfo.InvariantCulture);
        if (local.Date == DateTime.Now.Date) return $"hoy a las {time}";
        if (local.Date == DateTime.Now.Date.AddDays(-1)) return $"ayer a las {time}";
        return $"el {local.Day} de {Months[local.Month - 1]} a las {time}";
    }
}
