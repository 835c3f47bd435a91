/*
 * Compares five Math.random draws from fresh machines to show that a seed decides them on both
 * engines alike, and that seed 0 leaves each machine its own.
 */
using Vyn.Runtime;

namespace Vyn.Tests;

public class RandomSeedTests
{
    /// <summary>
    /// The seed is set before the machine is made and put back to 0 even on failure, since it is
    /// shared by later machines.
    /// </summary>
    static string Draws(string machine, int seed)
    {
        Jvm.jvm_set_random_seed(seed);
        try
        {
            using var vm = new Vm(machine);
            return vm.EvalText("Array.from({ length: 5 }, () => Math.random()).join(',')");
        }
        finally { Jvm.jvm_set_random_seed(0); }
    }

    [Fact]
    public void A_seed_gives_the_same_random_numbers_on_both_machines_and_another_seed_others()
    {
        string v8 = Draws("v8", 1234), jint = Draws("jint", 1234);
        Assert.Equal(v8, jint);
        Assert.Equal(v8, Draws("v8", 1234));
        Assert.NotEqual(v8, Draws("jint", 99));
        Assert.All(v8.Split(','), n => Assert.InRange(double.Parse(n, System.Globalization.CultureInfo.InvariantCulture), 0, 1));
    }

    [Theory]
    [InlineData("v8")]
    [InlineData("jint")]
    public void Without_a_seed_each_machine_draws_its_own_numbers(string machine) =>
        Assert.NotEqual(Draws(machine, 0), Draws(machine, 0));
}
