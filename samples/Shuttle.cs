/*
 * Drives a NavMeshAgent on the same object around the points in Ends, resting for Pause seconds at
 * each.
 */
using System.Numerics;
using GetawayGrid.Engine;

namespace GetawayGrid.Samples;

/// <summary>Sends its agent to one end, and once it has stopped there, to the other.</summary>
public sealed class Shuttle : Component
{
    public Vector3[] Ends = [];
    public float Pause = 1f;

    private NavMeshAgent? _agent;
    private int _target;
    private float _waited;

    protected override void OnStart()
    {
        _agent = GetComponent<NavMeshAgent>();
        // Index 0 is taken as the starting point, so the first trip goes to index 1 when there is
        // one.
        _target = Ends.Length > 1 ? 1 : 0;
    }

    protected override void OnFrame()
    {
        if (_agent == null || Ends.Length == 0 || !_agent.IsOnNavMesh) return;
        if (!_agent.HasPath)
        {
            // Asked again each frame until the agent has a path.
            _agent.SetDestination(Ends[_target]);
            return;
        }
        if (!_agent.IsStopped) return;
        _waited += Time.DeltaTime;
        if (_waited < Pause) return;
        _waited = 0f;
        _target = (_target + 1) % Ends.Length;
        _agent.SetDestination(Ends[_target]);
    }
}
