/*
 * Checks where DataFolders puts persistent data, cache and config, first under an explicit root
 * and then from the environment. The TemporaryFolders field has already configured a fresh root
 * when a test body starts, so a test that needs other folders calls Configure again. Environment
 * variables and the DataFolders settings belong to the whole process, so the class joins the
 * ProcessEnvironment collection and Dispose puts both back.
 */
namespace Stage.Tests.Services;

[Collection(ProcessEnvironment.Name)]
public sealed class DataFoldersTests : IDisposable
{
    readonly TemporaryFolders _folders = new();
    /// <summary>
    /// Read before a test changes anything. A null marks a variable that was unset, and writing
    /// null back in Dispose removes it again.
    /// </summary>
    readonly Dictionary<string, string?> _savedEnvironment = new()
    {
        ["XDG_DATA_HOME"] = Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        ["XDG_CACHE_HOME"] = Environment.GetEnvironmentVariable("XDG_CACHE_HOME"),
        ["XDG_CONFIG_HOME"] = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME"),
        ["HOME"] = Environment.GetEnvironmentVariable("HOME"),
    };

    public void Dispose()
    {
        foreach ((string name, string? value) in _savedEnvironment)
            Environment.SetEnvironmentVariable(name, value);
        _folders.Dispose();
    }

    [Fact]
    public void A_root_folder_holds_data_cache_and_config_and_creates_them()
    {
        Assert.Equal(Path.Combine(_folders.Root, "data"), DataFolders.PersistentDataPath);
        Assert.Equal(Path.Combine(_folders.Root, "cache"), DataFolders.CachePath);
        Assert.Equal(Path.Combine(_folders.Root, "config"), DataFolders.ConfigPath);
        Assert.True(Directory.Exists(DataFolders.PersistentDataPath));
        Assert.True(Directory.Exists(DataFolders.CachePath));
        Assert.True(Directory.Exists(DataFolders.ConfigPath));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_root_the_folders_follow_the_xdg_variables_and_fall_back_to_home(bool xdgSet)
    {
        string home = Path.Combine(_folders.Root, "home");
        string xdg = Path.Combine(_folders.Root, "xdg");
        Environment.SetEnvironmentVariable("HOME", home);
        // A relative value is not a base directory and must be ignored.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdgSet ? Path.Combine(xdg, "data") : "relative/data");
        // Unset and empty must both lead to the fallback under HOME, just as the relative value
        // does.
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", xdgSet ? Path.Combine(xdg, "cache") : null);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", xdgSet ? Path.Combine(xdg, "config") : "");

        // Configuring without a root drops the override set by TemporaryFolders, and the name
        // becomes the last folder of the three paths.
        DataFolders.Configure("Isle");

        if (xdgSet)
        {
            Assert.Equal(Path.Combine(xdg, "data", "Isle"), DataFolders.PersistentDataPath);
            Assert.Equal(Path.Combine(xdg, "cache", "Isle"), DataFolders.CachePath);
            Assert.Equal(Path.Combine(xdg, "config", "Isle"), DataFolders.ConfigPath);
        }
        else
        {
            Assert.Equal(Path.Combine(home, ".local", "share", "Isle"), DataFolders.PersistentDataPath);
            Assert.Equal(Path.Combine(home, ".cache", "Isle"), DataFolders.CachePath);
            Assert.Equal(Path.Combine(home, ".config", "Isle"), DataFolders.ConfigPath);
        }
    }

    [Fact]
    public void Preferences_follow_a_change_of_folders()
    {
        Preferences.SetInt("where", 1);
        // Saved before the switch, so the value can be found in the file once the folders point
        // back to the first root.
        Preferences.Save();

        DataFolders.Configure("StageTests", Path.Combine(_folders.Root, "other"));
        Assert.False(Preferences.HasKey("where"));

        DataFolders.Configure("StageTests", _folders.Root);
        Assert.Equal(1, Preferences.GetInt("where"));
    }
}
