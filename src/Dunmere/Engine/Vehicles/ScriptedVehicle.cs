using ROVA;
using VARNE.Scheduling;

namespace VARNEEngine;

/// <summary>
/// A road vehicle that drives a fixed list of directions forwards, waits, drives it back and rests facing
/// a fixed direction; the port's ship. The wait runs on UTC time so a faster game clock does not cut it.
/// </summary>
public class ScriptedVehicle : Vehicle
{
    public enum State
    {
        Idle = 0,
        MovingForwards = 1,
        Waiting = 2,
        MovingBackwards = 3,
    }

    public Direction idleDirection;
    public Direction[] path = [];
    public double waitTime = 5;

    int _index;
    State _state = State.Idle;
    double _waitUntil;

    public bool IsIdle => _state == State.Idle;

    public State CurrentState => _state;

    public void Launch()
    {
        _index = 0;
        _state = State.MovingForwards;
    }

    /// <summary>Replaces the roaming choice with the next step of the script.</summary>
    public override void FindDirection(bool dontTurnBack)
    {
        Direction? next = null;
        if (_state == State.MovingForwards)
        {
            if (_index < path.Length)
            {
                next = path[_index];
                _index++;
            }
            if (_index >= path.Length)
            {
                _state = State.Waiting;
                _waitUntil = Timing.UtcNow + waitTime;
            }
        }
        else if (_state == State.Waiting)
        {
            if (Timing.UtcNow > _waitUntil)
                _state = State.MovingBackwards;
        }
        else if (_state == State.MovingBackwards)
        {
            if (_index > 0)
            {
                _index--;
                next = DirectionHelper.InvertDirection(path[_index]);
            }
            else
            {
                _state = State.Idle;
            }
        }
        if (_state == State.Idle && next == null)
            SetDirection(idleDirection);

        _stuck = false;
        if (next is Direction direction)
        {
            _targetLocation = new GridPoint(DirectionHelper.ApplyDirection(CurrentIndex, direction)) + new GridPoint(0.5f, 0.5f);
            SetDirection(direction);
        }
        else
        {
            _targetLocation = _location;
        }
    }
}
