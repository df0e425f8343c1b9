using Casino.Engine.Render;

namespace Casino.Engine.Raylib.Tests;

/// <summary>The button hook's lookup of GLFW inside raylib: found in the packaged library, refused when the table does not match.</summary>
public sealed class GlfwLookupTests
{
    [Fact]
    public void The_button_hook_finds_glfw_inside_the_loaded_raylib()
    {
        if (!OperatingSystem.IsLinux()) return; // the lookup reads ELF files
        var glfw = RaylibGlfw.Library;
        Assert.NotNull(glfw);
        Assert.NotEqual(glfw.SetMouseButtonCallback, glfw.GetCurrentContext);
    }

    private static readonly Dictionary<string, ulong> Table = new()
    {
        ["PollInputEvents"] = 0x1000, ["InitWindow"] = 0x2000,
        ["glfwGetCurrentContext"] = 0x3000, ["glfwSetMouseButtonCallback"] = 0x4000,
        ["glfwGetWindowUserPointer"] = 0x5000, ["glfwSetWindowUserPointer"] = 0x6000,
    };

    [Theory]
    [InlineData(0x7000_0000L, 0x7000_1000L, 0x7000_4000L)] // both anchors agree: placed
    [InlineData(0x7000_0000L, 0x7100_1000L, 0L)] // they disagree: another build's table
    [InlineData(0L, 0x7000_1000L, 0L)] // an anchor not exported
    public void Glfw_is_placed_only_where_the_exported_anchors_agree(long pollAt, long initAt, long expectedCallback)
    {
        nint Export(string name) => name switch
        {
            "PollInputEvents" => (nint)(pollAt == 0 ? 0 : pollAt + 0x1000),
            "InitWindow" => (nint)(initAt == 0 ? 0 : initAt + 0x1000),
            _ => 0,
        };
        var found = RaylibGlfw.Locate(Table, Export);
        Assert.Equal(expectedCallback, found == null ? 0L : (long)found.SetMouseButtonCallback);
    }

    [Fact]
    public void A_table_without_the_glfw_functions_places_nothing()
    {
        var partial = new Dictionary<string, ulong>(Table);
        partial.Remove("glfwSetMouseButtonCallback");
        Assert.Null(RaylibGlfw.Locate(partial, name => name == "PollInputEvents" ? 0x1000 : name == "InitWindow" ? 0x2000 : 0));
    }
}
