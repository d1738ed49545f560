using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Game.Selling;

/// <summary>
/// Runs the delivery truck: when every stack place is full it drives along the navigation mesh to the
/// delivery point, where the places are emptied, and back to the loading point, where it parks.
/// </summary>
public sealed class TruckController : Behaviour
{
    private const float ArrivalDistance = 1.0f;

    public string xxx = "";

    private float _agentSpeed;
    private float _agentBaseSpeed;
    private StackPlaceController _stackPlaceController = null!;
    private AgentMover _agentMover = null!;
    private Transform? _currentTarget;
    private Transform[] _target = [];
    private float _minDistance = ArrivalDistance;
    private DistanceChecker _distanceCheckker = null!;

    /// <summary>Index into the targets of the point being driven to; 1 while parked at the loading point.</summary>
    public int whichTarget = 1;

    private SpeedGetter _speedGetter = null!;
    private bool _isMoving;

    // Where the agent can actually get to: the mesh point nearest the target, at the truck's height.
    private Vector3 _arrivalPoint;

    /// <summary>Raised when the truck reaches the delivery point.</summary>
    public Action? OnTruckReachedOutSide;

    /// <summary>True when the truck has come to rest at the loading point, false when it sets off.</summary>
    public Action<bool>? OnTruckReachInside;

    public float AgentSpeed
    {
        get => _agentSpeed;
        set => _agentSpeed = value;
    }

    public float AgentBaseSpeed
    {
        get => _agentBaseSpeed;
        set => _agentBaseSpeed = value;
    }

    public AgentMover AgentMover
    {
        get => _agentMover;
        internal set => _agentMover = value;
    }

    public bool IsMoving => _isMoving;

    internal StackPlaceController StackPlaceController
    {
        get => _stackPlaceController;
        set => _stackPlaceController = value;
    }

    /// <summary>Index 0 the loading point, index 1 the delivery point.</summary>
    internal Transform[] Targets
    {
        get => _target;
        set => _target = value;
    }

    internal DistanceChecker DistanceChecker
    {
        get => _distanceCheckker;
        set => _distanceCheckker = value;
    }

    internal SpeedGetter SpeedGetter
    {
        get => _speedGetter;
        set => _speedGetter = value;
    }

    internal Transform? CurrentTarget
    {
        get => _currentTarget;
        set => _currentTarget = value;
    }

    internal float MinDistance
    {
        get => _minDistance;
        set => _minDistance = value;
    }

    protected override void Start()
    {
        _speedGetter.OnStop += Stop;
        _distanceCheckker.OnReachedTarget += SetNewTarget;
        _stackPlaceController.OnFulledAllPlaces += MoveTruck;
        _stackPlaceController.OnFulledAllPlaces += () => OnTruckReachInside?.Invoke(false);
    }

    protected override void Update()
    {
        if (_isMoving) _distanceCheckker.CheckDistance(TruckTransform.Position, _arrivalPoint, ArrivalDistance);
    }

    public void SetAgentSpeed(float speed) => _agentMover.Agent.Speed = speed;

    /// <summary>Sends the truck to the target <see cref="whichTarget"/>.</summary>
    public void MoveTruck()
    {
        var truck = TruckTransform.Position;
        var target = _target[whichTarget].Position;
        var destination = new Vector3(target.X, truck.Y, target.Z);
        _isMoving = true;
        var agent = _agentMover.Agent;
        // Back to the loading point tail first, so it parks facing the road out as it stood before its first trip.
        agent.Reversing = whichTarget == 0;
        if (agent.SetDestination(destination))
        {
            var reachable = agent.Destination;
            _arrivalPoint = new Vector3(reachable.X, truck.Y, reachable.Z);
        }
        else
        {
            _arrivalPoint = destination;
            Log.Error($"TruckController: no path from {truck} to {destination}; the truck stays where it is");
        }
    }

    /// <summary>Arrival: turns round at the delivery point, or parks at the loading point.</summary>
    public void SetNewTarget()
    {
        _isMoving = false;
        whichTarget++;
        if (whichTarget > 1)
        {
            OnTruckReachedOutSide?.Invoke();
            whichTarget = 0;
            MoveTruck();
        }
        else if (whichTarget == 1)
        {
            _speedGetter.Enabled = true;
        }
    }

    public void Stop() => OnTruckReachInside?.Invoke(true);

    private Transform TruckTransform => _agentMover.Agent.Transform;
}
