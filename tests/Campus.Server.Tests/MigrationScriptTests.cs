using Campus.Server.Data;

namespace Campus.Server.Tests;

/// <summary>Databases record the scripts they ran by version and name, and a start runs only versions past the
/// highest recorded one: so both databases must see the same versions under the same names, and an applied
/// script keeps its number and name for good.</summary>
public sealed class MigrationScriptTests
{
    /// <summary>What deployed databases hold in schema_migrations.</summary>
    private static readonly (int Version, string Name)[] Applied =
    [
        (1, "initial"),
        (2, "rate_limits"),
        (3, "roster_version"),
        (4, "schedule_versions"),
        (5, "refresh_families"),
        (6, "favourites"),
    ];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_database_runs_one_script_per_version_and_keeps_the_applied_names(bool postgres)
    {
        var scripts = Migrator.Scripts(postgres).Select(s => (s.Version, s.Name)).ToArray();
        Assert.Equal(Enumerable.Range(1, scripts.Length), scripts.Select(s => s.Version));
        Assert.Equal(Applied, scripts.Take(Applied.Length));
        Assert.Equal(Migrator.Scripts(!postgres).Select(s => (s.Version, s.Name)), scripts);
    }
}
