/*
 * Checks that ElfSymbols.Find returns a non-zero value for each requested name it finds and leaves
 * the others out without an error. One test reads the raylib library beside the test binaries; the
 * other writes an unusable file to a temporary directory and expects an empty result.
 */
using Quorvale.Engine.Hosting;

namespace Quorvale.Engine.Tests.Hosting;

public class ElfSymbolsTests
{
    // The quick-click hook needs two functions raylib's library keeps but does not export;
    // a raylib update that strips them shows up here rather than as lost clicks.
    [Fact]
    public void The_shipped_raylib_library_still_holds_the_window_functions_the_click_hook_needs()
    {
        string library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(library), library);
        string[] names = { "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "InitWindow", "no_such_function" };
        Dictionary<string, ulong> found = ElfSymbols.Find(library, names);
        // The last name is in no library, so exactly the first three must come back; sorting both
        // sides makes their order irrelevant.
        Assert.Equal(names[..3].Order(), found.Keys.Order());
        Assert.All(found.Values, v => Assert.NotEqual(0ul, v));
    }

    // Columns: what the file holds. None is an ELF symbol table; none may throw.
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("truncated")]
    [InlineData("section table past the end")]
    public void Files_that_are_not_whole_ELF_libraries_give_no_symbols(string kind)
    {
        DirectoryInfo dir = Directory.CreateTempSubdirectory("quorvale-elf-");
        string path = Path.Combine(dir.FullName, "lib.so");
        byte[] header = new byte[0x40];
        // The ELF magic, then 2 for 64-bit and 1 for little-endian, so the header is recognised
        // and reading fails only further on.
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1 }.CopyTo(header, 0);
        // "missing" has no case: no file is written, and Find gets a path that does not exist.
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, Array.Empty<byte>());
                break;
            case "text":
                File.WriteAllText(path, "not a library\n");
                break;
            case "truncated":
                File.WriteAllBytes(path, header[..20]);
                break;
            case "section table past the end":
                // In a 64-bit header, 0x28 holds the offset of the section table, here far beyond
                // the file's 64 bytes, and 0x3C the number of sections.
                BitConverter.GetBytes(0x7FFF_FFFFUL).CopyTo(header, 0x28);
                BitConverter.GetBytes((ushort)40).CopyTo(header, 0x3C);
                File.WriteAllBytes(path, header);
                break;
        }
        try
        {
            Assert.Empty(ElfSymbols.Find(path, new[] { "InitWindow" }));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
