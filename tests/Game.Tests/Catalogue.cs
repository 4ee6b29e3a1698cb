/*
 * Supplies weapon tests with settings holding five inactive weapon templates, and with a
 * WeaponManager built on them. The constructor fills Settings once; Manager then wires a new
 * manager into a container with the game's signals. Events sent through that manager's analytics
 * end up as strings in the shared Analytics recorder, where tests read them back in call order.
 */
using Engine;
using Kestrune;

namespace Game.Tests;

/// <summary>A five-weapon catalogue of detached, inactive templates; weapon 4 carries an impact-effect template.</summary>
sealed class Catalogue
{
    public readonly Settings Settings = new();
    public readonly RecordingAnalytics Analytics = new();

    /// <summary>
    /// The position of a tweak picks its weapon: tweaks[3] edits weapon 3. A null entry or a
    /// missing tail leaves those weapons at their defaults, and entries past the fifth are not
    /// used.
    /// </summary>
    public Catalogue(params Action<Weapon.Settings>[] tweaks)
    {
        for (int i = 0; i < 5; i++)
        {
            var template = new SceneObject("Weapon" + i);
            template.SetActive(false);
            var weapon = template.AddComponent<Weapon>();
            weapon.settings.label = "W" + i;
            if (i < tweaks.Length) tweaks[i]?.Invoke(weapon.settings);
            // Runs after the tweak, so an instantiateCollisionFx set there is honoured and a
            // template the tweak supplied is kept.
            if (i == 4 || weapon.settings.instantiateCollisionFx) weapon.settings.collisionFx ??= ImpactTemplate("Impact" + i);
            Settings.Weapons.Add(weapon);
        }
    }

    public static SceneObject ImpactTemplate(string name, float expiration = 1)
    {
        var fx = new SceneObject(name);
        fx.SetActive(false);
        fx.AddComponent<Vfx>().expirationTime = expiration;
        return fx;
    }

    /// <summary>A manager in a container with the signals, no player: instances get injected but never launch.</summary>
    public WeaponManager Manager(Kits.Belt.AsteroidBelt? belt = null)
    {
        var container = GameContainer.WithSignals();
        var manager = new WeaponManager(Settings, belt, container, new AnalyticsManager([Analytics]));
        container.RegisterInstance<Player>(null);
        container.RegisterInstance(manager);
        container.Start();
        return manager;
    }
}

/// <summary>An analytics service that is always ready and keeps what it was sent.</summary>
sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> Events = new();
    public void Initialize() => Events.Add("init");
    public bool IsReady() => true;
    public void EventTime(int calls) => Events.Add("time_spent:" + calls);
    public void EventSceneLoad(string sceneName) => Events.Add("scene:" + sceneName);
    public void EventButtonClick(string buttonName) => Events.Add("button:" + buttonName);
    /// <summary>
    /// The name is written before the value, the reverse of the parameter order: ("e", "5", "n") is
    /// stored as "e:n=5".
    /// </summary>
    public void EventCustom(string eventName, string parameterValue, string parameterName) =>
        Events.Add(eventName + ":" + parameterName + "=" + parameterValue);
}
