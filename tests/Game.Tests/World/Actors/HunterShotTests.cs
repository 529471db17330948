/*
 * Checks how a hunter's shot travels from an animation event to a gunshot event on the game's bus.
 * The constructor subscribes to the bus, builds a hunter with a model, an aim component and a shot
 * line, and puts a deer 8 units ahead; the subscriber turns each delivered event into a string in
 * the shared shots list. Tests then set a target, allow the shot, and either play the clip or call
 * the event method directly. Delivery needs a later game-loop update, so the list is read after
 * frames have run.
 */
using Engine;
using Engine.Templating;
using Framework;
using Marrowick;
using MyCommon;

namespace Game.Tests.Actors;

[Collection(ProcessStateCollection.Name)]
public sealed class HunterShotTests : IDisposable
{
    /// <summary>
    /// The ShotGun clip lasts 1 s and calls Shot at 0.3 s. It has no loop flag, unlike Idle, so one
    /// play is expected to raise the event once.
    /// </summary>
    const string Controller = """
        {
          "name": "Hunter", "defaultState": "Idle",
          "clips": [ { "name": "Idle", "length": 1, "loop": true }, { "name": "ShotGun", "length": 1, "events": [ { "time": 0.3, "function": "Shot" } ] } ],
          "states": [ { "name": "Idle", "clip": "Idle" }, { "name": "ShotGun", "clip": "ShotGun" } ]
        }
        """;

    readonly ActorsFixture fx = new();
    readonly List<string> shots = [];
    readonly Hunter hunter;
    readonly Animator animator;
    readonly Animal deer;

    public HunterShotTests()
    {
        GameEntry.Event!.Subscribe(GunShotEventArgs.EventId, (_, e) =>
        {
            var shot = (GunShotEventArgs)e;
            shots.Add($"ground {shot.HuntGroundId} uid {shot.AnimalUid} by {shot.Hunter?.Name}");
        });
        var obj = EngineObject.Instantiate(ObjectTemplate.Parse("""
            { "name": "Hunter01", "components": [ { "type": "Hunter", "fields": { "HuntGroundId": 2, "WeaponId": 1 } }, { "type": "AimIK" } ], "children": [
              { "name": "Model", "components": [ { "type": "Animator" }, { "type": "HumanAnimatorEvent" } ] },
              { "name": "Root", "children": [ { "name": "shootline", "position": [0, 1, 0] } ] } ] }
            """));
        hunter = obj.GetComponent<Hunter>()!;
        animator = obj.Transform.Find("Model")!.SceneObject.GetComponent<Animator>()!;
        animator.RuntimeAnimatorController = Engine.AnimatorController.FromJson(Controller);
        deer = ActorsFixture.NewAnimal("Deer", new Vector3(0f, 0f, 8f));
        deer.Uid = 5;
    }

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Running 1.2 s carries the 1 s clip past its event at 0.3 s and leaves time for the bus to
    /// deliver the result before the caller looks at the list.
    /// </summary>
    void PlayShot()
    {
        animator.Play("ShotGun");
        fx.Run(1.2);
    }

    [Fact]
    public void A_shot_animation_fires_one_gunshot_only_between_allowing_and_cancelling_the_shot()
    {
        hunter.Target = deer;
        PlayShot();
        Assert.Empty(shots);

        // Allowing the shot twice must not queue two shots: the single entry asserted below covers
        // both calls.
        hunter.SetCanShot();
        hunter.SetCanShot();
        hunter.ShowShotLine(true);
        hunter.StartAimIk();
        PlayShot();
        Assert.Equal(["ground 2 uid 5 by Hunter01(Clone)"], shots);
        Assert.False(hunter.ShotLine!.SceneObject.ActiveSelf);
        Assert.Equal(0f, hunter.AimIK!.Weight);

        hunter.CancelCanShot();
        // The target is still the deer here, so the unchanged count comes from the cancelled
        // permission and not from a missing target.
        PlayShot();
        Assert.Single(shots);
    }

    [Fact]
    public void The_shot_plays_its_effect_under_the_muzzle_and_is_delivered_a_bus_update_later()
    {
        TSBridge.ShotEffect = _ => "Effect/WeaponEffect/GunShot";
        var muzzle = new SceneObject("Mouse");
        var path = hunter.weaponHandPath + "/Weapon_0";
        // The muzzle has to hang under the weapon path that the hunter looks up, so the missing
        // nodes of that path are built first.
        muzzle.Transform.SetParent(MakePath(hunter.Transform, path), false);
        hunter.weaponEffectAsset = ObjectTemplate.Parse(File.ReadAllText(Path.Combine(Repo.Content, "Assets", "_Project_Assets", "Prefabs", "Effect", "WeaponEffect", "GunShot.prefab")));
        hunter.Target = deer;
        hunter.SetCanShot();
        // Calling the event method directly lets no frame pass, which is why the list is still
        // empty on the next line and filled after one step.
        hunter.GetComponentInChildren<HumanAnimatorEvent>()!.Shot();
        Assert.Empty(shots);
        var effect = Assert.IsType<GunEffect>(hunter.weaponEffect);
        Assert.Same(muzzle.Transform, effect.Transform.Parent);
        Assert.True(effect.particle!.IsPlaying);
        GameLoop.Step();
        Assert.Single(shots);
    }

    [Fact]
    public void A_shot_without_a_target_fires_nothing_but_ends_the_aim_and_hides_the_line()
    {
        fx.Scope.ExpectLog("A shot without a target, by the hunter ");
        hunter.Target = deer;
        hunter.ShowShotLine(true);
        hunter.StartAimIk();
        // The target is cleared after the line is shown and the aim started, so the test can see
        // the shot undo both even though it fires nothing.
        hunter.Target = null;
        hunter.SetCanShot();
        using var log = new LogCapture();
        PlayShot();
        Assert.Empty(shots);
        Assert.Contains(log.Messages(LogType.Error), m => m.StartsWith(Hunter.NoShotTargetError, StringComparison.Ordinal));
        Assert.False(hunter.ShotLine!.SceneObject.ActiveSelf);
        Assert.Equal(0f, hunter.AimIK!.Weight);
    }

    /// <summary>
    /// Walks the slash-separated path from the root, reuses a child that exists and creates one
    /// that doesn't, then returns the last node. Existing parts of the hunter are therefore not
    /// duplicated.
    /// </summary>
    static Transform MakePath(Transform root, string path)
    {
        var at = root;
        foreach (var name in path.Split('/'))
        {
            var next = at.Find(name);
            if (next is null)
            {
                next = new SceneObject(name).Transform;
                next.SetParent(at, false);
            }

            at = next;
        }

        return at;
    }
}
