namespace DunmereTests.UI;

public sealed class HUDValuesTests : IDisposable
{
    readonly HUDRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Probe()
    {
        _rig.Hud.UpdateAll();
        Assert.Equal("1", HUDRig.Text(_rig.View.LevelLabel));
    }
}
