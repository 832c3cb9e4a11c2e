using Engine;

namespace Engine.Tests.Core;

public class HookTests
{
    static string hook = "real";

    [Fact]
    public void A_scope_puts_back_what_it_found_even_when_the_test_throws()
    {
        try
        {
            using var _ = Hook.Swap(() => hook, v => hook = v, "fake");
            Assert.Equal("fake", hook);
            throw new InvalidOperationException();
        }
        catch (InvalidOperationException) { }
        Assert.Equal("real", hook);
    }

    [Fact]
    public void Swaps_of_one_hook_in_a_group_undo_to_the_first_value()
    {
        // Undone in the order they were made, the second would restore the first fake and leave it in place.
        var both = Hook.All(Hook.Swap(() => hook, v => hook = v, "one"), Hook.Swap(() => hook, v => hook = v, "two"));
        Assert.Equal("two", hook);
        both.Dispose();
        Assert.Equal("real", hook);
        both.Dispose();     // a second dispose changes nothing
        Assert.Equal("real", hook);
    }
}
