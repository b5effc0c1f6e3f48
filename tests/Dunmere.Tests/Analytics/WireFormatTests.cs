using FennickAnalyticsPackage.Internal;
using SaveGame;

namespace DunmereTests.Analytics;

/// <summary>The bytes the collector receives, pinned to the schema's field numbers and proto3's encoding.</summary>
public class WireFormatTests
{
    static readonly byte[] SdkVersion = "1.3.0"u8.ToArray();

    /// <summary>A stored event as the save file holds it, so that its id and time are the test's.</summary>
    static StoredEvent Event(string name, long timestamp, long id, Dictionary<string, object?>? eventParams = null, Dictionary<string, object?>? campaign = null)
    {
        var map = new Dictionary<string, object?> { ["EventName"] = name, ["EventTimestamp"] = timestamp, ["UniqueEventId"] = id };
        if (eventParams != null)
            map["EventParams"] = eventParams.ToDictionary(e => e.Key, e => (object?)new StoredValue(e.Value).Serialize().Data);
        if (campaign != null)
            map["CampaignProperties"] = campaign.ToDictionary(e => e.Key, e => (object?)new StoredValue(e.Value).Serialize().Data);
        return new StoredEvent(new SaveObject(map));
    }

    static byte[] Bytes(params object[] parts) =>
        [.. parts.SelectMany(p => p switch { byte b => [b], int i => [(byte)i], byte[] a => a, string s => System.Text.Encoding.UTF8.GetBytes(s), _ => throw new ArgumentException("a part of unknown kind: " + p, nameof(parts)) })];

    public static TheoryData<string, byte[], byte[]> Cases()
    {
        byte[] emptyEvent = Bytes(0x30, 0x01, 0x52, 0x01, "e", 0x5A, 0x05, SdkVersion, 0x80, 0x01, 0x07);
        return new TheoryData<string, byte[], byte[]>
        {
            // Only the time, the name, the version and the id: the collector's own fields stay absent.
            { "empty event", Google.Protobuf.MessageExtensions.ToByteArray(Event("e", 1, 7).ToAnalyticsEvent()), emptyEvent },
            // The table prefix comes last, after all the events.
            { "container", EventQueue.Encode("p", [Event("e", 1, 7)]), Bytes(0x82, 0x01, emptyEvent.Length, emptyEvent, 0x8A, 0x01, 0x01, "p") },
            // A one-of member is written even when it holds 0 or false.
            { "int 0", Google.Protobuf.MessageExtensions.ToByteArray(Event("e", 1, 7, new() { ["k"] = 0 }).ToAnalyticsEvent()),
                Bytes(0x30, 0x01, 0x52, 0x01, "e", 0x5A, 0x05, SdkVersion, 0x62, 0x05, 0x0A, 0x01, "k", 0x18, 0x00, 0x80, 0x01, 0x07) },
            { "false", Google.Protobuf.MessageExtensions.ToByteArray(Event("e", 1, 7, new() { ["k"] = false }).ToAnalyticsEvent()),
                Bytes(0x30, 0x01, 0x52, 0x01, "e", 0x5A, 0x05, SdkVersion, 0x62, 0x05, 0x0A, 0x01, "k", 0x28, 0x00, 0x80, 0x01, 0x07) },
            // Field 18 follows field 16 on the wire although it is declared before it.
            { "campaign after id", Google.Protobuf.MessageExtensions.ToByteArray(Event("e", 1, 7, campaign: new() { ["c"] = "x" }).ToAnalyticsEvent()),
                Bytes(0x30, 0x01, 0x52, 0x01, "e", 0x5A, 0x05, SdkVersion, 0x80, 0x01, 0x07, 0x92, 0x01, 0x06, 0x0A, 0x01, "c", 0x12, 0x01, "x") },
            { "double", Google.Protobuf.MessageExtensions.ToByteArray(Event("e", 1, 7, new() { ["d"] = 2.5 }).ToAnalyticsEvent()),
                Bytes(0x30, 0x01, 0x52, 0x01, "e", 0x5A, 0x05, SdkVersion, 0x62, 0x0C, 0x0A, 0x01, "d", 0x21, BitConverter.GetBytes(2.5), 0x80, 0x01, 0x07) },
        };
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Encodes_as_the_collector_reads_it(string name, byte[] actual, byte[] expected)
    {
        Assert.True(expected.SequenceEqual(actual), name + ": " + Convert.ToHexString(actual) + " instead of " + Convert.ToHexString(expected));
    }

    [Fact]
    public void The_id_is_kept_through_the_save_file_and_every_resend()
    {
        var properties = new UserProperties(new SaveObject());
        var logged = new StoredEvent("e", null, properties);
        var reloaded = new StoredEvent(new SaveObject(logged.Serialize().Data));
        Assert.InRange(logged.UniqueEventId, 0, int.MaxValue - 1);
        Assert.Equal(logged.UniqueEventId, reloaded.UniqueEventId);
        Assert.Equal(logged.ToAnalyticsEvent().UniqueEventId, reloaded.ToAnalyticsEvent().UniqueEventId);
    }
}
