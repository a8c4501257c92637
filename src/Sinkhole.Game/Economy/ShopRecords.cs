using Sinkhole.Game.Services;
using System.Text.Json;
using Sinkhole.Engine;

namespace Sinkhole.Game.Economy;

/// <summary>
/// Reading and matching the shops' saved records ("ShopData", "WeaponShopData"). A damaged record is
/// repaired here, entry by entry, so one bad entry never costs the player the unlocks of the others; the
/// repair is told in one warning line.
/// </summary>
public static class ShopRecords
{
    static readonly JsonSerializerOptions Json = SaveJson.Fields;

    /// <summary>
    /// The saved list in <paramref name="text"/>, or null when nothing of it can be read (the caller then
    /// rebuilds it from the authoring records). Entries that are not records, have no key, repeat a key
    /// (the owned one, else the first, is kept) or name an unknown unlock type (the authoring type is taken)
    /// are cleaned up. Records of keys the shop does not know are kept: a skin taken out and put back keeps
    /// its unlock.
    /// </summary>
    public static ShopSavedData? Read(string text, string key, IEnumerable<ShopItemData> authoring)
    {
        if (!ReadsWhole(text))
        {
            // one bad field costs that field only; the original text is kept among the damaged values
            var repaired = JsonRecords.Read<ShopSavedData>(key, text, Json);
            if (repaired == null) return null;
            text = JsonSerializer.Serialize(repaired, Json);
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException ex)
        {
            Log.Warning($"{key}: saved shop data is not valid ({ex.Message}); rebuilding it from the item list");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("shopItems", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Warning($"{key}: saved shop data is not valid (no list of items); rebuilding it from the item list");
                return null;
            }
            var byKey = authoring.Where(a => !string.IsNullOrEmpty(a.UID)).GroupBy(a => a.UID, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
            var result = new ShopSavedData();
            var index = new Dictionary<string, int>(StringComparer.Ordinal);
            int dropped = 0, retyped = 0, doubles = 0;
            var unknown = new List<string>();
            foreach (var element in list.EnumerateArray())
            {
                ShopItemData? d = null;
                if (element.ValueKind == JsonValueKind.Object)
                {
                    try { d = element.Deserialize<ShopItemData>(Json); }
                    catch (JsonException) { d = null; }
                    catch (InvalidOperationException) { d = null; }
                }
                if (d == null || string.IsNullOrEmpty(d.UID)) { dropped++; continue; }
                if (!Enum.IsDefined(d.itemType))
                {
                    retyped++;
                    d.itemType = byKey.TryGetValue(d.UID, out var a) ? a.itemType : ShopItemType.CurrencyUnlockable;
                }
                if (index.TryGetValue(d.UID, out int at))
                {
                    doubles++;
                    if (d.isUnlocked && !result.shopItems[at].isUnlocked) result.shopItems[at] = d;
                    continue;
                }
                if (!byKey.ContainsKey(d.UID)) unknown.Add(d.UID);
                index[d.UID] = result.shopItems.Count;
                result.shopItems.Add(d);
            }
            if (dropped + retyped + doubles > 0)
                Log.Warning($"{key}: repaired saved shop data ({dropped} unreadable entries dropped, {doubles} repeated keys merged, "
                    + $"{retyped} unknown unlock types replaced); every readable unlock is kept");
            else if (unknown.Count > 0)
                Log.Info($"{key}: keeping the records of {unknown.Count} items not in the shop ({string.Join(", ", unknown)})");
            return result;
        }
    }

    static bool ReadsWhole(string text)
    {
        try { return JsonSerializer.Deserialize<ShopSavedData>(text, Json) != null; }
        catch (JsonException) { return false; }
        catch (NotSupportedException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>
    /// The saved record for an authoring record: the saved one when its version matches; on a new version a
    /// locked record takes the authoring values (video progress starts again), an owned one keeps them; a
    /// new item's authoring record joins the list.
    /// </summary>
    public static ShopItemData Match(ShopSavedData saved, ShopItemData authoring, Action<ShopItemData> checkKey)
    {
        var s = saved.shopItems.Find(d => d != null && string.Equals(d.UID, authoring.UID, StringComparison.Ordinal));
        if (s == null)
        {
            checkKey(authoring);
            saved.shopItems.Add(authoring);
            return authoring;
        }
        if (s.version != authoring.version)
        {
            if (!s.isUnlocked)
            {
                s.itemType = authoring.itemType;
                s.isUnlocked = authoring.isUnlocked;
                s.unlocksAtLevel = authoring.unlocksAtLevel;
                s.unlockStartsFromLevel = authoring.unlockStartsFromLevel;
                s.unlockCost = authoring.unlockCost;
                s.RVsWatched = authoring.RVsWatched;
                s.RVsNeededToUnlock = authoring.RVsNeededToUnlock;
                s.playsToUnlock = authoring.playsToUnlock;
                s.unlockStartsFromPlay = authoring.unlockStartsFromPlay;
            }
            s.version = authoring.version;
        }
        return s;
    }
}
