using System.Collections;
using System.Reflection;
using System.Text;
using Tarvel.Online;

namespace Tarvel.Tests;

// The exact JSON of every record the game and the service exchange or store, pinned by the
// documents under tests/fixtures/online (see the README there). The service's own tests read the
// same documents, so both sides agree on member names, order and the form of absent values.
public sealed class TarvelOnlineWireTests
{
    /// <summary>Every wire and stored record, by the name of its golden document.</summary>
    public static readonly IReadOnlyList<Type> Records =
    [
        typeof(TarvelOnline.Identity), typeof(TarvelOnline.PlayerName), typeof(TarvelOnline.Registration),
        typeof(TarvelOnline.RestoreRequest), typeof(TarvelOnline.RestoredBackup),
        typeof(TarvelOnline.SocialStartRequest), typeof(TarvelOnline.SocialStartReceipt),
        typeof(TarvelOnline.SocialCompleteRequest), typeof(TarvelOnline.SocialNativeResult),
        typeof(TarvelOnline.BackupInfo), typeof(TarvelOnline.BackupRequest), typeof(TarvelOnline.BackupReceipt),
        typeof(TarvelOnline.BackupSnapshot),
        typeof(TarvelOnline.Board), typeof(TarvelOnline.Row), typeof(TarvelOnline.CampaignStanding),
        typeof(TarvelOnline.CampaignLevelStanding), typeof(TarvelOnline.Raid), typeof(TarvelOnline.CampaignSkipRequest),
        typeof(TarvelOnline.CampaignSkipResult),
        typeof(TarvelOnline.DuelList), typeof(TarvelOnline.Duel), typeof(TarvelOnline.Invite), typeof(TarvelOnline.DuelResponse),
        typeof(TarvelOnline.RunRequest), typeof(TarvelOnline.Ticket), typeof(TarvelOnline.Submission),
        typeof(TarvelOnline.RunResult), typeof(TarvelOnline.DailyRouteStart), typeof(TarvelOnline.DailyRouteAttempt),
        typeof(TarvelOnline.RegularResultRequest), typeof(TarvelOnline.RankedLoadout),
        typeof(TarvelOnline.Rewards), typeof(TarvelOnline.RewardGrant), typeof(TarvelOnline.PackageDrawRequest),
        typeof(TarvelOnline.RewardedAdsStatus), typeof(TarvelOnline.RewardedAdRequest), typeof(TarvelOnline.RewardedAdReceipt),
        typeof(TarvelOnline.ErrorReply),
    ];

    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var type in Records) data.Add(type.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void RecordIsWrittenAndReadExactlyAsItsGoldenDocuments(string name)
    {
        var type = Records.Single(t => t.Name == name);
        var full = Fill(type);
        var blank = Activator.CreateInstance(type)!;
        string fullJson = Write(type, full), blankJson = Write(type, blank);

        if (Environment.GetEnvironmentVariable("TARVEL_REGENERATE_WIRE") == "1")
        {
            var folder = Path.Combine(SourceTree.Root ?? throw new InvalidOperationException("no source tree"), "tests", "fixtures", "online");
            File.WriteAllText(Path.Combine(folder, name + ".json"), fullJson + "\n", new UTF8Encoding(false));
            File.WriteAllText(Path.Combine(folder, name + ".blank.json"), blankJson + "\n", new UTF8Encoding(false));
            return;
        }

        Assert.Equal(Golden(name + ".json"), fullJson);
        Assert.Equal(Golden(name + ".blank.json"), blankJson);
        // read back, every value survives; a blank document reads back to the same blank record
        Assert.Equal(fullJson, Write(type, Read(type, fullJson)!));
        Assert.Equal(blankJson, Write(type, Read(type, blankJson)!));
    }

    [Fact]
    public void EveryRecordOfTheProtocolHasItsGoldenDocument()
    {
        Assert.Empty(typeof(TarvelProtocol).GetNestedTypes().Except(Records));
        // and every field of a record has a type the wire form is built from
        Assert.All(Records, t => Assert.All(t.GetFields(BindingFlags.Public | BindingFlags.Instance), f =>
            Assert.True(f.FieldType == typeof(string) || f.FieldType == typeof(int) || f.FieldType == typeof(bool)
                || f.FieldType == typeof(List<int>) || Records.Contains(f.FieldType)
                || (f.FieldType.IsGenericType && Records.Contains(f.FieldType.GetGenericArguments()[0])),
                $"{t.Name}.{f.Name} has a type the wire form does not carry")));
    }

    [Theory]
    // absent nested records are written as null and read back absent; a blank nested object reads as a record of defaults
    [InlineData("{\"day\":\"2026-12-01\",\"package\":null}", "2026-12-01", false)]
    [InlineData("{\"day\":\"2026-12-01\",\"package\":{}}", "2026-12-01", true)]
    [InlineData("{\"package\":{\"id\":\"package:2026-12-01\",\"amount\":5},\"future\":{\"x\":[1]}}", "", true)]
    public void NestedRecordsAreReadWhetherAbsentOrPartial(string json, string day, bool hasPackage)
    {
        var rewards = TarvelOnline.ReadJson<TarvelOnline.Rewards>(json)!;
        Assert.Equal(day, rewards.day ?? "");
        Assert.Equal(hasPackage, rewards.package != null);
        Assert.Empty(rewards.grants ?? []);
    }

    [Fact]
    public void RoundRequestStartsAtTheCurrentRulesAndWritesAllItsMembers()
    {
        Assert.Equal(
            "{\"scope\":\"duel\",\"duelId\":\"d1\",\"runId\":\"\",\"routeDate\":\"\",\"level\":0,\"routeSeed\":0,\"rulesVersion\":18,\"rankingOnly\":false}",
            TarvelOnline.WriteJson(new TarvelOnline.RunRequest { scope = "duel", duelId = "d1" }));
    }

    static string Golden(string file) =>
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "online", file), Encoding.UTF8).TrimEnd('\n');

    static string Write(Type type, object record) =>
        (string)typeof(TarvelProtocol).GetMethod(nameof(TarvelProtocol.WriteJson))!.MakeGenericMethod(type).Invoke(null, [record])!;

    static object? Read(Type type, string json) =>
        typeof(TarvelProtocol).GetMethod(nameof(TarvelProtocol.ReadJson))!.MakeGenericMethod(type).Invoke(null, [json]);

    /// <summary>
    /// A record with every member set to a value of its own: texts carry the field's name (with a
    /// Polish letter and a character that must be escaped), numbers their position, flags true,
    /// lists two entries, nested records filled the same way.
    /// </summary>
    static object Fill(Type type)
    {
        var record = Activator.CreateInstance(type)!;
        int position = 0;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            position++;
            var t = field.FieldType;
            object value =
                t == typeof(string) ? field.Name + "-ż\"" + position :
                t == typeof(int) ? position * 7 - 20 :
                t == typeof(bool) ? true :
                t == typeof(List<int>) ? new List<int> { position, -position } :
                t.IsGenericType ? FilledList(t, position) :
                Fill(t);
            field.SetValue(record, value);
        }
        return record;
    }

    static object FilledList(Type listType, int position)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        var element = listType.GetGenericArguments()[0];
        list.Add(Fill(element));
        list.Add(Activator.CreateInstance(element));
        return list;
    }
}
