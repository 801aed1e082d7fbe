namespace GetawayGrid.Engine.Tests;

public class MethodLookupTests
{
    private class Base : Component
    {
        public string Called = "";
        private void Tick() => Called = "Base.Tick";
        public virtual void Spin() => Called = "Base.Spin";
        public void Hidden() => Called = "Base.Hidden";
    }

    private sealed class Leaf : Base
    {
        public override void Spin() => Called = "Leaf.Spin";
        // Not void: a call by name passes over it to the base's.
        public new int Hidden() => 1;
        private void Own() => Called = "Leaf.Own";
        private void Own(int _) => Called = "Leaf.Own(int)";
    }

    [Fact]
    public void Methods_bound_ahead_are_the_ones_a_lookup_finds_and_are_found_without_allocating()
    {
        // A lookup already bound, so the lookup's own first run is not counted.
        MethodLookup.Find(typeof(Base), "Tick");
        MethodLookup.Find(typeof(Base), "Tick");
        MethodLookup.Prepare(typeof(Leaf));
        var leaf = new Leaf();
        // The first lookups by name bind nothing: the methods were bound ahead.
        long before = GC.GetAllocatedBytesForCurrentThread();
        MethodLookup.Find(typeof(Leaf), "Tick");
        MethodLookup.Find(typeof(Leaf), "Spin");
        MethodLookup.Find(typeof(Leaf), "Own");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        foreach (var (name, expected) in new[] { ("Tick", "Base.Tick"), ("Spin", "Leaf.Spin"), ("Hidden", "Base.Hidden"), ("Own", "Leaf.Own") })
        {
            MethodLookup.Find(typeof(Leaf), name)!(leaf);
            Assert.Equal(expected, leaf.Called);
        }
        Assert.Null(MethodLookup.Find(typeof(Leaf), "Missing"));
    }
}
