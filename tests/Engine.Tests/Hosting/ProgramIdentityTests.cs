/*
 * Checks that what belongs to one program, its settings variables and its data folder, comes from
 * the options its host passes in. The first test hands PlatformSettings a dictionary as its
 * environment, the second goes through a GameEngine and the real process environment, and the
 * third compares the folders an engine reports with and without a given name.
 */
using Engine;
using Engine.Platform;

namespace Marvek.Engine.Tests.Hosting;

/// <summary>The engine knows no program by name: the program hosting it names its folder and its settings.</summary>
public sealed class ProgramIdentityTests
{
    [Fact]
    public void Settings_variables_are_read_behind_the_programs_prefix_and_not_under_their_bare_names()
    {
        // One variable has the prefix and one does not. The first must take effect, while the bare
        // login value must be ignored, which leaves the login at Success.
        var environment = new Dictionary<string, string>
        {
            ["SOME_GAME_" + PlatformSettings.AdsVariable] = "unavailable",
            [PlatformSettings.LoginVariable] = "failure",
        };

        // GetValueOrDefault returns null for a missing name, just as the process environment does
        // for a variable that is not set.
        var settings = PlatformSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-config"), environment.GetValueOrDefault, "SOME_GAME_");

        Assert.Equal(RewardedVideoMode.Unavailable, settings.RewardedVideo.Mode);
        Assert.Equal(LoginOutcome.Success, settings.Publisher.Login);
        Assert.Equal("SOME_GAME_PUBLISHER_APP_ID", settings.VariableName(PlatformSettings.AppIdVariable));
    }

    [Fact]
    public void An_engine_reads_the_process_environment_with_the_prefix_it_was_given()
    {
        // A prefix no other test uses, so the process-wide variable cannot leak into them.
        const string prefix = "PROGRAM_IDENTITY_TEST_";
        // This has to be set before PlatformSettings.For is asked, and it is visible to the whole
        // process until it is removed.
        Environment.SetEnvironmentVariable(prefix + PlatformSettings.LoginVariable, "cancel");
        try
        {
            using var engine = new GameEngine(new EngineOptions { SettingsVariablePrefix = prefix });

            Assert.Equal(LoginOutcome.Cancel, PlatformSettings.For(engine).Publisher.Login);
        }
        finally
        {
            // Setting null deletes the variable, and finally does so even when the assertion
            // fails.
            Environment.SetEnvironmentVariable(prefix + PlatformSettings.LoginVariable, null);
        }
    }

    [Fact]
    public void Player_files_go_to_the_programs_own_folder_and_the_assets_are_found_beside_the_solution()
    {
        using var named = new GameEngine(new EngineOptions { DataFolderName = "some-game" });
        using var unnamed = new GameEngine();

        Assert.Equal(AppFacts.DefaultDataFolder("some-game"), named.Application.persistentDataPath);
        Assert.Equal(AppFacts.DefaultDataFolderName, Path.GetFileName(unnamed.Application.persistentDataPath));
        var assets = new DirectoryInfo(unnamed.Application.streamingAssetsPath);
        Assert.True(assets.Exists, $"no assets folder at {assets.FullName}");
        // The folder that holds the assets must also hold a solution file, so this test needs to
        // run from within the source tree.
        Assert.NotEmpty(assets.Parent!.EnumerateFiles("*.sln"));
    }
}
