using Engine.Composition;

namespace Kestrune;

/// <summary>Bindings every scene shares: the analytics front end with its services, unless an outer container has them.</summary>
public class CommonInstaller : SceneInstaller
{
    public override void InstallBindings()
    {
        D.Log("COMMON INSTALLER!", D.Category.Installer, false);
        IAnalyticsService[] services = [new MobileAnalyticsService()];
        Container.BindWithInterfaces<AnalyticsManager>().AsShared().WithArguments(services).Eager().UnlessBound();
    }
}
