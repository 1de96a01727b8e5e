using Marvek.Game.Tests.Model;

namespace Marvek.Game.Tests.Data;

/// <summary>The game's own design tables go through the real loader and lookups without a single complaint.</summary>
public sealed class ShippedTablesLoadTests
{
    [Fact]
    public void TheShippedTablesLoad_WithoutErrors_AndFillTheLookups()
    {
        using var fixture = new TableFixture(ShippedData.LocalDataText).Boot();

        Assert.Empty(fixture.Errors);
        Assert.Null(fixture.Loader.LoadError);
        Assert.Contains(fixture.Infos, line => line.StartsWith("加载表数据 使用时间", StringComparison.Ordinal));
        Assert.NotNull(fixture.Config.GetAdConigById(1));
    }
}
