using PeepRush.App.Input;

namespace PeepRush.App.Tests.Input;

public sealed class InputHookTests
{
    /// <summary>
    /// The tap and key hooks find their way into the native library by these names; a build of the library without its
    /// symbol table would leave the window losing taps and quick keys again, quietly.
    /// </summary>
    [LinuxFact]
    public void The_shipped_native_library_names_the_functions_the_input_hooks_go_through()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

        ulong[] values = ElfSymbols.Find(library, "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "noSuchFunction");

        Assert.NotEqual(0ul, values[0]);
        Assert.NotEqual(0ul, values[1]);
        Assert.NotEqual(0ul, values[2]);
        Assert.Equal(0ul, values[3]);
    }
}
