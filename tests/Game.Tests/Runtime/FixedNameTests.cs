/*
 * Guards the names that scenes, animation events and messages use to reach game code by spelling,
 * where the compiler would not notice a rename. One test looks up a fixed list of class names in
 * the game assembly; another loads each scene in the catalogue and resolves the operations bound
 * there to methods; the last looks for the methods that answer a given message name. In the three
 * cases the member must exist and carry FixedNameAttribute. The scene sweep gathers its problems
 * into one set and asserts at the end, so a single run lists them together.
 */
using System.Reflection;
using Ironshift.Engine.Animation;
using Ironshift.Engine.Core;
using Ironshift.Engine.UI;
using Ironshift.Game.Flow;
using Ironshift.Game.Runtime;

namespace Ironshift.Game.Tests.Runtime;

/// <summary>The names the game's interface binds by spelling are there, spelled so, and marked as fixed.</summary>
public class FixedNameTests
{
    /// <summary>
    /// The assembly searched for types and receivers. The scene sweep also compares against it, to
    /// tell the game's own methods from those declared elsewhere.
    /// </summary>
    private static readonly Assembly Game = typeof(GameManager).Assembly;

    /// <summary>The classes scenes, stored data and scripts name. Several look like typos; they are not to be mended.</summary>
    public static TheoryData<string> FixedTypes => new()
    {
        "AISpawner", "AdsConsentFirstController", "BackToMainMenuAd", "BikeflyContrloler", "Bullet", "BulletController",
        "CarRotate", "CharaterModes", "Checkpoint", "CheckpointController", "ControlPanel", "DamageManager",
        "DamageManager1", "DamageManager2", "DestroyObject", "EnemyShoot", "EnemyShoot1", "EnemyShootController",
        "Env_ins", "FanRotate", "FlyingGameDialogs", "FlyingHelicopter_Controller", "FlyingHelicopter_Transformation",
        "FlyingMonster_Selection", "FlyingTimeController", "Flying_PlayerSelection", "GameId", "GameManager",
        "GunController", "HandPickUp", "HealthManager", "HeliRotorController", "HelicopterController", "KickImact",
        "LevelSelectionHandler", "Level_Selectors", "LoadingAd", "LookAtTargetController", "MainMenu",
        "MaterialChanger", "MissionStateAds", "MoreGames", "Movewings", "MyButton", "MyThirdPersonCharacter",
        "MyThirdPersonUserControl", "ObjectRotaion", "Offme", "PanelAds", "PressedKeyCode", "PrivacyPolicyAd",
        "Projectile", "QoraAds", "QoraIconAd", "QoraNativeAd", "RateUS", "RobotBikeController", "RobotMaterial",
        "RobotMaterial1", "Rotate", "SciFiCity_LookAt", "SciFiCity_RotationScript", "Script_For_Tween",
        "SelectionSceneAds", "ShowSmartBanner", "StoreCamera", "TransformableAI", "Transformed", "TurretController",
        "TweenGetter", "UIControlsHandler", "Waypoint", "WaypointManager1", "WaypointRider", "Weapn_Rotator",
        "fpsDisplay", "textTyper", "thisfalse", "tirerotate", "tirerotate1",
    };

    [Theory]
    [MemberData(nameof(FixedTypes))]
    public void A_fixed_type_name_is_there_as_spelled_and_marked(string name)
    {
        // Compares the simple name with case and without namespace, so two types of one name in
        // different namespaces, or a nested one, give two matches and fail the Single below just
        // as a missing type does.
        var types = Game.GetTypes().Where(t => t.Name == name).ToList();
        var type = Assert.Single(types);
        // With inherit false the mark has to stand on the type itself; one on a base class does
        // not count.
        Assert.True(type.IsDefined(typeof(FixedNameAttribute), false), $"{type.FullName} is bound by name: mark it [FixedName]");
    }

    /// <summary>Every operation a scene binds by name (buttons, sliders, navigation groups' cancel, animation events)
    /// exists on its target and is marked, so a rename shows here instead of as a dead button.</summary>
    [Fact]
    public void Every_operation_a_scene_binds_by_name_exists_and_is_marked()
    {
        using var ctx = GameRuntime.Create(RunSetup.Test with { RethrowCallbackExceptions = false });
        // A set, because the same component with the same broken binding may turn up in several
        // scenes and is then reported once; ordinal sorting keeps the list in the same order from
        // run to run.
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var scene in ctx.Scenes.Catalog.Names.ToList())
        {
            ctx.Scenes.LoadNow(scene);
            foreach (var root in ctx.World.Roots.ToList())
            {
                foreach (var button in root.GetComponentsInChildren<Button>(true)) Check(button.OnClick.Bindings);
                foreach (var slider in root.GetComponentsInChildren<Slider>(true)) Check(slider.OnValueChanged.Bindings);
                foreach (var group in root.GetComponentsInChildren<NavigationGroup>(true)) Check(group.OnCancel.Bindings);
                foreach (var animator in root.GetComponentsInChildren<Animator>(true))
                {
                    if (animator.Controller is not { } controller) continue;
                    // An animation event names an operation but no target, so the candidates are
                    // the behaviours on the animator's own object, not those on its parents or
                    // children.
                    var receivers = animator.GameObject.GetComponents<Behaviour>();
                    foreach (var state in controller.Layers.SelectMany(l => l.States))
                        foreach (var e in state.Events)
                        {
                            // The first behaviour that has the operation settles the event; a
                            // later one with a method of the same name is not checked for the mark
                            // here.
                            var method = receivers.Select(r => Find(r.GetType(), e.Operation)).FirstOrDefault(m => m != null);
                            if (method == null) problems.Add($"animation event \"{e.Operation}\" of {controller.Name}: no behaviour on \"{animator.Name}\" has it");
                            else Mark(method);
                        }
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        void Check(IReadOnlyList<UiBinding> bindings)
        {
            foreach (var b in bindings)
            {
                // Starts from the target's runtime type, so an operation inherited from a base
                // class is found as well.
                var method = Find(b.Target.GetType(), b.Operation);
                if (method == null) problems.Add($"{b.Target.GetType().Name} on \"{b.Target.Name}\" has no operation \"{b.Operation}\"");
                else Mark(method);
            }
        }

        // Asks for the mark on the method found, unless it is declared outside the game assembly:
        // a button bound to an operation inherited from an engine class passes without one. The
        // attribute is not inherited here, so an override in the game needs its own.
        void Mark(MethodInfo method)
        {
            if (!method.IsDefined(typeof(FixedNameAttribute), false) && method.DeclaringType!.Assembly == Game)
                problems.Add($"{method.DeclaringType.Name}.{method.Name} is bound by name: mark it [FixedName]");
        }
    }

    /// <summary>Messages and delayed calls the game sends by a name kept in a constant: each has receivers, and
    /// every receiver of one is marked.</summary>
    [Theory]
    [InlineData(Ironshift.Game.Platform.Weapons.DamageDelivery.ApplyDamage)]
    [InlineData(Ironshift.Game.Combat.HitPointRules.OnDead)]
    [InlineData(Ironshift.Game.Combat.ShooterMoves.LaunchWeaponName)]
    [InlineData(GameManager.RatePromptStep)]
    [InlineData("onHit")]
    [InlineData("Die")]
    public void A_message_sent_by_name_has_marked_receivers(string message)
    {
        // DeclaredOnly lists a method at the class that declares it, so an inherited receiver is
        // not counted again for each subclass, while an override is listed and needs its own mark.
        // Non-public methods are left out, so a message answered by private methods alone fails
        // the NotEmpty check.
        var receivers = Game.GetTypes()
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            .Where(m => m.Name == message)
            .ToList();
        Assert.NotEmpty(receivers);
        var unmarked = receivers.Where(m => !m.IsDefined(typeof(FixedNameAttribute), false)).Select(m => $"{m.DeclaringType!.Name}.{m.Name}");
        Assert.Empty(unmarked);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        // Climbs the base classes one at a time because reflection does not return a base class's
        // private methods when asked through the derived type. The most derived declaration wins,
        // overloads are not told apart, and the climb ends before object, so a name declared only
        // there gives null.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .FirstOrDefault(x => x.Name == name);
            if (m != null) return m;
        }
        return null;
    }
}
