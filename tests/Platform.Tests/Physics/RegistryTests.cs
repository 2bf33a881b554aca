/*
 * Takes joints, forces and objects out of a running world and calls the world's Validate after
 * each change, so a registry index left stale by a removal shows at once. BuildChains supplies
 * fifteen parts for every test. The two tests after the removals do the reverse: they spoil one
 * joint's index by hand and expect an exception, from Validate itself and from a step.
 */
using Ragdrag.Platform.Physics;

namespace Ragdrag.Platform.Tests.Physics;

/// <summary>The world's registries stay consistent while components come and go in any order.</summary>
public sealed class RegistryTests
{
    /// <summary>Five chains of three nested, jointed, pushed bodies on a floor.</summary>
    private static List<SceneObject> BuildChains(PhysicsScene s)
    {
        s.Ground();
        // Parts are listed chain by chain, so a part's index is chain * 3 + link: index 7 is the
        // middle link of chain 2.
        var parts = new List<SceneObject>();
        for (int chain = 0; chain < 5; chain++)
        {
            SceneObject? parent = null;
            for (int link = 0; link < 3; link++)
            {
                var part = s.NestedLink($"C{chain}.{link}", new Vector3(chain, 2f - link * 0.5f, 0), 0.08f, 0.45f, 1f, parent).SceneObject;
                part.AddComponent<ConstantForce>().force = new Vector3(0, 1f, 0);
                parent = part;
                parts.Add(part);
            }
        }
        return parts;
    }

    /// <summary>
    /// The numbers are indices into the list from BuildChains, where 14 is the last part and 3, 4
    /// and 5 are chain 1.
    /// </summary>
    public static TheoryData<string, int[]> Removals => new()
    {
        { "first", new[] { 0 } },
        { "last", new[] { 14 } },
        { "middle then first", new[] { 7, 0 } },
        { "every other", new[] { 1, 3, 5, 7, 9, 11, 13 } },
        { "a whole chain", new[] { 3, 4, 5 } },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void SwapRemovesKeepEveryIndexAtItsPlace(string what, int[] removed)
    {
        using var s = new PhysicsScene();
        var parts = BuildChains(s);
        s.RunSteps(3);
        s.World.Validate();
        foreach (int i in removed)
        {
            // Alternate the ways a component leaves: a disabled joint, a destroyed force, a deactivated object.
            var part = parts[i];
            part.GetComponent<ConfigurableJoint>()!.Enabled = false;
            SceneObject.Destroy(part.GetComponent<ConstantForce>()!);
            s.RunSteps(1);
            s.World.Validate();
            // Only even indices are deactivated, so "every other" removes joints and forces alone.
            // In "a whole chain" part 4 goes inactive with part 5 nested below it, and part 5 then
            // loses its components while inactive.
            if (i % 2 == 0) part.SetActive(false);
            s.RunSteps(2);
            s.World.Validate();
        }
        Assert.True(s.World.BodyCount > 0, what);
        Assert.Empty(s.Log.FindAll(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void ValidateNamesAnIndexThatDisagreesWithItsPlace()
    {
        using var s = new PhysicsScene();
        var parts = BuildChains(s);
        s.RunSteps(1);
        // The joint now claims place 0 while the registry holds it elsewhere, which is the
        // disagreement Validate has to name.
        parts[4].GetComponent<ConfigurableJoint>()!.RegistryIndex = 0;
        var error = Assert.Throws<InvalidOperationException>(() => s.World.Validate());
        Assert.Contains("joint", error.Message);
    }

    [Fact]
    public void A_step_that_regroups_the_bodies_reports_a_registry_that_disagrees_with_itself_in_every_build()
    {
        using var s = new PhysicsScene();
        var parts = BuildChains(s);
        s.RunSteps(1);
        parts[4].GetComponent<ConfigurableJoint>()!.RegistryIndex = 0;
        // The added body gives the next step a reason to regroup. The test itself does not call
        // Validate here: the exception must come out of the step.
        s.Box("Newcomer", new Vector3(0, 5, 0), Vector3.One, 1f);
        var error = Assert.Throws<InvalidOperationException>(() => s.World.Step(s.Step));
        Assert.Contains("joint", error.Message);
    }
}
