namespace ShortFuse.Platform.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Sets a trigger; it stays set until an update in which a transition tests it and fires (or
    /// <see cref="ResetTrigger"/>). Every layer sees it in that update; it is cleared at its end.
    /// </summary>
    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i].Flag = true;
            _values[i].Used = false;
        }
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0)
        {
            _values[i].Flag = false;
            _values[i].Used = false;
        }
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0)
        {
            _values[i].Flag = value;
        }
    }

    /// <summary>A bool's value; for a trigger, whether it is set.</summary>
    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool, triggerToo: true);
        return i >= 0 && _values[i].Flag;
    }

    public void SetFloat(string name, float value)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        if (i >= 0)
        {
            _values[i].Number = value;
        }
    }

    public float GetFloat(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Float);
        return i >= 0 ? _values[i].Number : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = Parameter(name, AnimatorParameterType.Int);
        if (i >= 0)
        {
            _values[i].Integer = value;
        }
    }

    public int GetInteger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Int);
        return i >= 0 ? _values[i].Integer : 0;
    }

    private int Parameter(string name, AnimatorParameterType type, bool triggerToo = false)
    {
        if (!Bound())
        {
            return -1;
        }
        if (!_plan!.ParameterIndex.TryGetValue(name, out int i))
        {
            if (_plan.FirstWarning("param", name))
            {
                Log.Warning("Animator on \"{0}\": controller \"{1}\" has no parameter \"{2}\"", sceneObject.Name, _plan.Source.name, name);
            }
            return -1;
        }
        var actual = _plan.Parameters[i].type;
        if (actual != type && !(triggerToo && actual == AnimatorParameterType.Trigger))
        {
            if (_plan.FirstWarning("type", name, (int)type))
            {
                Log.Warning("Animator on \"{0}\": parameter \"{1}\" of controller \"{2}\" is a {3}, not a {4}", sceneObject.Name, name, _plan.Source.name, actual, type);
            }
            return -1;
        }
        return i;
    }

    private struct ParameterValue
    {
        public float Number;
        public int Integer;
        public bool Flag;

        /// <summary>A trigger a transition took in this update: cleared when the update ends.</summary>
        public bool Used;
    }
}
