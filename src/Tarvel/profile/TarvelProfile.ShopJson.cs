using System.Buffers;
using System.Text.Json;

namespace Tarvel.Profile;

// The main record written straight from the profile into a reused buffer, member for member as the
// JSON form of ShopSave writes it (fields in declaration order, an absent text as "", an absent list
// as [], the same escaping), so a save in the middle of a round makes no garbage and stores the very
// same text as CaptureShop would.
public sealed partial class TarvelProfile
{
    readonly ArrayBufferWriter<byte> shopJson = new(16 * 1024);
    Utf8JsonWriter? shopWriter;
    // reused for the sets written in order
    int[] sortedNumbers = new int[64];
    string[] sortedClaims = new string[256];

    static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    /// <summary>The JSON text of the main record as <c>WriteJson(CaptureShop())</c> gives it, as UTF-8 in a buffer the next call reuses.</summary>
    internal ReadOnlySpan<byte> WriteShopJson()
    {
        shopJson.ResetWrittenCount();
        var w = shopWriter ??= new Utf8JsonWriter(shopJson, new JsonWriterOptions { Encoder = TarvelProtocol.JsonOptions.Encoder, SkipValidation = true });
        w.Reset(shopJson);
        w.WriteStartObject();
        w.WriteNumber("wallet", wallet);
        w.WriteNumber("premiumWallet", premiumWallet);
        w.WriteNumber("freeRevives", FreeRevives);
        w.WriteNumber("awardedStagePasses", awardedStagePasses);

        int count = 0;
        foreach (int level in skippedCampaignLevels)
            Room(ref sortedNumbers, count + 1)[count++] = level;
        sortedNumbers.AsSpan(0, count).Sort();
        WriteNumbers(w, "skippedCampaignLevels", sortedNumbers.AsSpan(0, count));
        WriteNumbers(w, "campaignGoldFloors", campaignGoldFloors);

        w.WritePropertyName("achievements");
        achievementState.WriteJson(w);
        w.WritePropertyName("achievementSpending");
        achievementRewardLedger.WriteJson(w);

        WriteNumbers(w, "levels", levels);
        w.WriteString("equippedSkin", EquippedSkin.Id);
        w.WriteNumber("equippedSkinVariant", (int)EquippedSkinVariant);
        w.WriteStartArray("ownedSkins");
        for (int i = 0; i < Skins.Count; i++)
            if (ownedSkins.Contains(Skins[i].Id))
                w.WriteStringValue(Skins[i].Id);
        w.WriteEndArray();

        count = 0;
        foreach (var claim in rewardClaims)
            Room(ref sortedClaims, count + 1)[count++] = claim;
        sortedClaims.AsSpan(0, count).Sort(Ordinal);
        w.WriteStartArray("rewardClaims");
        foreach (var claim in sortedClaims.AsSpan(0, count))
            w.WriteStringValue(claim);
        w.WriteEndArray();
        // the strings stay referenced by the set; the buffer only orders them

        w.WriteString("equippedPower", FindPower(EquippedPower)?.Id ?? "");
        w.WriteStartArray("ownedPowers");
        for (int i = 0; i < Powers.Count; i++)
            if (ownedPowers.Contains(Powers[i].Id))
                w.WriteStringValue(Powers[i].Id);
        w.WriteEndArray();

        w.WritePropertyName("legendaryTrails");
        if (legendaryTrailPrices.Count == 0)
            w.WriteNullValue();
        else
        {
            count = 0;
            foreach (var (id, _) in legendaryTrailPrices)
                Room(ref sortedNumbers, count + 1)[count++] = id;
            sortedNumbers.AsSpan(0, count).Sort();
            w.WriteStartObject();
            w.WriteStartArray("purchases");
            foreach (int id in sortedNumbers.AsSpan(0, count))
            {
                w.WriteStartObject();
                w.WriteNumber("id", id);
                w.WriteNumber("crystals", legendaryTrailPrices[id]);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("equipped", EquippedLegendaryAccent);
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.Flush();
        return shopJson.WrittenSpan;
    }

    static void WriteNumbers(Utf8JsonWriter w, string name, ReadOnlySpan<int> numbers)
    {
        w.WriteStartArray(name);
        foreach (int n in numbers)
            w.WriteNumberValue(n);
        w.WriteEndArray();
    }

    /// <summary>The buffer, grown (doubling) to hold at least the count.</summary>
    static T[] Room<T>(ref T[] buffer, int count)
    {
        if (buffer.Length < count)
            Array.Resize(ref buffer, Math.Max(count, buffer.Length * 2));
        return buffer;
    }
}
