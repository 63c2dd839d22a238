using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Physics;

/// <summary>The pairs' key order: each slot stays with its key, on either side of the switch from insertion to heap.</summary>
public class KeyOrderTests
{
    [Theory]
    [InlineData(2, "random")]
    [InlineData(24, "random")]
    [InlineData(25, "random")]
    [InlineData(300, "random")]
    [InlineData(24, "descending")]
    [InlineData(301, "descending")]
    [InlineData(40, "ascending")]
    public void Slots_follow_their_keys_into_ascending_order(int count, string shape)
    {
        var random = new Random(count);
        var keys = new ulong[count + 3];
        var seen = new HashSet<ulong>();
        for (int i = 0; i < count; i++)
        {
            // Whole-width keys, as two collider numbers and a trigger bit make them.
            ulong k;
            do k = shape switch
            {
                "descending" => ulong.MaxValue - (ulong)i * 7919,
                "ascending" => (ulong)i << 33 | 1,
                _ => (ulong)random.NextInt64() << 1 | (ulong)random.Next(2),
            };
            while (!seen.Add(k));
            keys[i] = k;
        }
        var items = Enumerable.Range(100, count + 3).ToArray();
        keys[count] = 1; keys[count + 1] = 0; keys[count + 2] = 5; // past the count: left alone
        var slotOf = new Dictionary<ulong, int>();
        for (int i = 0; i < count; i++) slotOf[keys[i]] = items[i];

        KeyOrder.Sort(keys, items, count);

        for (int i = 1; i < count; i++) Assert.True(keys[i - 1] < keys[i], $"keys {i - 1} and {i} out of order");
        for (int i = 0; i < count; i++) Assert.Equal(slotOf[keys[i]], items[i]);
        Assert.Equal(new ulong[] { 1, 0, 5 }, keys[count..]);
        Assert.Equal(new[] { 100 + count, 101 + count, 102 + count }, items[count..]);
    }
}
