namespace Fuzz;

/// <summary>One reader of outside data, driven with mutated inputs. <see cref="Run"/> returns for an input the
/// reader handles as its contract says, refusals included, and throws for anything else: an exception the
/// reader must not let out, or a <see cref="ContractBroken"/> the target found.</summary>
public abstract class FuzzTarget
{
    public abstract string name { get; }

    public abstract string description { get; }

    /// <summary>Sound inputs to mutate, taken from what the content tool built.</summary>
    public abstract IEnumerable<byte[]> Seeds(SeedFiles files);

    /// <summary>Text targets are also mutated token by token, so that mutations reach past the parser.</summary>
    public virtual bool isText => false;

    /// <summary>Managed memory one input may take on the running thread; more is a failure.</summary>
    public virtual long AllocationBudget(int inputLength) => (16L << 20) + 256L * inputLength;

    /// <summary>An input that runs longer than this has hung the reader.</summary>
    public virtual TimeSpan hangAfter => TimeSpan.FromSeconds(10);

    /// <summary>Inputs a two-second run of the tests must reach at least: many for a reader, a few for a whole flow.</summary>
    public virtual int quickRunInputs => 100;

    /// <summary>Called once on the thread that will run the inputs.</summary>
    public virtual void Prepare(string workFolder) { }

    public abstract void Run(byte[] input);
}

/// <summary>The reader answered, but not as its contract says.</summary>
public sealed class ContractBroken(string message) : Exception(message);
