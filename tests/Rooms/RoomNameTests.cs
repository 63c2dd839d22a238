/*
 * Pins down which strings RoomNames.IsValid accepts, covering null, empty, path-like and non-ASCII
 * input as well as the length limit.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Rooms;

public class RoomNameTests
{
    [Theory]
    [InlineData("scene_1", true)]
    [InlineData("Scene_enter_double", true)]
    [InlineData("_9", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("scene 1", false)]
    [InlineData("scene-1", false)]
    [InlineData("../scene_1", false)]
    [InlineData("scène", false)]
    [InlineData("scene_1\n", false)] // a name with a line break after it must not become a file name
    public void Room_names_are_ascii_letters_digits_and_underscores(string name, bool valid)
    {
        Assert.Equal(valid, RoomNames.IsValid(name));
    }

    [Fact]
    public void A_room_name_has_at_most_128_characters()
    {
        // Both sides of the limit are tried, so moving it by one in either direction fails the
        // test.
        Assert.True(RoomNames.IsValid(new string('a', 128)));
        Assert.False(RoomNames.IsValid(new string('a', 129)));
    }
}
