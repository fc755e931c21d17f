/*
 * Pins down the rules of the static ServiceLocator: the type argument is the key, the first
 * registration under a key wins, and misuse is reported through the log instead of an exception.
 * The registrations outlive a test instance, so the constructor resets the game's statics, while
 * the captured log shows what the calls wrote. Tests register, resolve or unregister, then compare
 * both the returned object and the error messages. The last test is separate and checks the
 * default coin amount of the game configuration.
 */
using Core;
using Core.DISimple;
using Core.PlayerModule;
using Core.StateMachine;
using Loopcatch.App;
using Loopcatch.Engine;

namespace Game.Tests;

public sealed class ServiceLocatorTests : IDisposable
{
    private readonly LogCapture _log = Log.Capture();

    public ServiceLocatorTests() => GameStatics.ResetForTests();

    public void Dispose() => _log.Dispose();

    private sealed class Service
    {
    }

    private string[] Errors => _log.Messages(LogLevel.Error).ToArray();

    [Fact]
    public void Second_registration_keeps_the_first_and_logs_once_per_attempt()
    {
        var first = new Service();
        ServiceLocator.Register(first);
        ServiceLocator.Register(new Service());
        ServiceLocator.Register(new Service());
        Assert.Same(first, ServiceLocator.Resolve<Service>());
        // In the message the first "Service" is fixed text and the second is the name of the
        // nested class used as key.
        Assert.Equal(["Service Service already exist", "Service Service already exist"], Errors);
    }

    [Fact]
    public void Key_is_the_registered_type_not_the_objects_class()
    {
        var player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(), new LevelProgression());
        ServiceLocator.Register<IPlayer>(player);
        // The lookup does not search by assignability: the stored object is a Player, yet only the
        // IPlayer key given at registration finds it.
        Assert.Null(ServiceLocator.Resolve<Player>());
        Assert.Equal(["Service Player did not exist"], Errors);
        Assert.Same(player, ServiceLocator.Resolve<IPlayer>());
        Assert.True(ServiceLocator.IsServiceExist<IPlayer>());
        Assert.False(ServiceLocator.IsServiceExist<Player>());
    }

    [Fact]
    public void Null_service_is_stored_and_resolves_silently()
    {
        ServiceLocator.Register<Service>(null!);
        Assert.True(ServiceLocator.IsServiceExist<Service>());
        Assert.Null(ServiceLocator.Resolve<Service>());
        // A missing key also resolves to null but logs an error, so the empty log is what tells a
        // stored null apart from an absent service.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Unregister_twice_complains_on_the_second_call_only()
    {
        ServiceLocator.Register(new Service());
        ServiceLocator.Unregister<Service>();
        Assert.Empty(Errors);
        ServiceLocator.Unregister<Service>();
        Assert.Equal(["Service Service did not exist"], Errors);
        Assert.False(ServiceLocator.IsServiceExist<Service>());
    }

    [Fact]
    public void Unregistered_key_can_be_registered_again()
    {
        ServiceLocator.Register(new Service());
        ServiceLocator.Unregister<Service>();
        var second = new Service();
        ServiceLocator.Register(second);
        Assert.Same(second, ServiceLocator.Resolve<Service>());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Generic_keys_are_named_with_their_arguments()
    {
        var machine = new BaseStateMachine<GameplayStates>();
        ServiceLocator.Register<IStateMachine<GameplayStates>>(machine);
        ServiceLocator.Register<IStateMachine<GameplayStates>>(machine);
        Assert.Null(ServiceLocator.Resolve<IStateMachine<ApplicationStates>>());
        Assert.Equal(
            ["Service IStateMachine<GameplayStates> already exist", "Service IStateMachine<ApplicationStates> did not exist"],
            Errors);
    }

    [Fact]
    public void Resolve_of_missing_key_logs_at_error_level()
    {
        Assert.Null(ServiceLocator.Resolve<Service>());
        Assert.Equal([(LogLevel.Error, "Service Service did not exist")], _log.Lines);
    }

    /// <summary>
    /// Null selects the parameterless constructor. The zero row shows that an explicit 0 is kept
    /// and not replaced by the default of 100.
    /// </summary>
    [Theory]
    [InlineData(null, 100)]
    [InlineData(250, 250)]
    [InlineData(0, 0)]
    public void Configuration_coin_amount_defaults_to_100(int? configured, int expected)
    {
        var config = configured is null ? new Configuration.GameConfiguration() : new Configuration.GameConfiguration(configured.Value);
        Assert.Equal(expected, config.PlayerCoinsAmoint);
    }
}
