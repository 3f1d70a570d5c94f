using Wobble.Engine.Core;

namespace Wobble.Tests.Engine.Core;

public class RngTests
{
    // the published 32-bit FNV-1a values, and a name outside ASCII (hashed as UTF-8)
    [Theory]
    [InlineData("", 0x811c9dc5u)]
    [InlineData("a", 0xe40c292cu)]
    [InlineData("foobar", 0xbf9cf968u)]
    [InlineData("é", 0x1e9de8c1u)]
    // a name too long for the bytes on the stack (300 of them)
    [InlineData("é×150", 0xdfd25badu)]
    public void SeedOfIsFnv1aOverUtf8(string text, uint expected) =>
        Assert.Equal(unchecked((int)expected), Rng.SeedOf(text == "é×150" ? new string('é', 150) : text));
}
