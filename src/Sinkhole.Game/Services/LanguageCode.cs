namespace Sinkhole.Game.Services;

/// <summary>
/// The offered languages. The names double as the texts of the settings language list, so they are spelled
/// as players have always seen them there ("Portugese" included). Stored as a 32-bit integer.
/// </summary>
public enum LanguageCode
{
    /// <summary>English.</summary>
    English = 0,
    /// <summary>French.</summary>
    French = 1,
    /// <summary>Spanish.</summary>
    Spanish = 2,
    /// <summary>Hindi.</summary>
    Hindi = 3,
    /// <summary>Japanese.</summary>
    Japanese = 4,
    /// <summary>Armenian.</summary>
    Armenian = 5,
    /// <summary>Bangla (Bengali).</summary>
    Bangla = 6,
    /// <summary>German.</summary>
    German = 7,
    /// <summary>Greek.</summary>
    Greek = 8,
    /// <summary>Hebrew.</summary>
    Hebrew = 9,
    /// <summary>Indonesian.</summary>
    Indonesian = 10,
    /// <summary>Italian.</summary>
    Italian = 11,
    /// <summary>Korean.</summary>
    Korean = 12,
    /// <summary>Portuguese (the list shows the name as spelled here).</summary>
    Portugese = 13,
    /// <summary>Russian.</summary>
    Russian = 14,
    /// <summary>Turkish.</summary>
    Turkish = 15,
    /// <summary>Simplified Chinese.</summary>
    Chinese = 16,
}
