/*
 * Builds a two-level tree under one root and times a single host step over it, with each
 * component's update only raising a counter.
 */
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Bench;

/// <summary>One headless frame over a tree of idle nodes, each with one component.</summary>
[MemoryDiagnoser]
public class FrameBench
{
    HeadlessHost host = null!;

    [Params(300, 1000)]
    public int Nodes;

    sealed class Idle : Component
    {
        public int frames;
        protected override void Update() => frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new Node("root");
        for (int i = 0; i < Nodes; i++)
        {
            // Every tenth node hangs from the root and the next nine from that node, so 300 nodes
            // make 30 groups of ten.
            var parent = i % 10 == 0 ? root : root.GetChild(root.ChildCount - 1);
            new Node($"n{i}", parent).AddComponent<Idle>();
        }
        host.Step();
    }

    [Benchmark]
    public void HeadlessFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
