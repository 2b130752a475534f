using Engine;
using Norv.Framework.GenericEventSystem;

namespace Framework.Tests.Events;

/// <summary>Offers three events: 0 no arguments, 1 an int, 2 an int and a float.</summary>
public class Publisher : EventableBehaviour
{
    public readonly CustomEvent OnPing = new();
    public readonly CustomEvent<int> OnCount = new();
    public readonly CustomEvent<int, float> OnHit = new();
    public int AddEventsCalls;

    public override void AddEvents(EventList list)
    {
        AddEventsCalls++;
        list.Add(OnPing);
        list.Add(OnCount);
        list.Add(OnHit);
    }
}

/// <summary>Offers three actions: 0 Ping(), 1 Take(int), 2 Three(int, float, string).</summary>
public class Receiver : EventableBehaviour
{
    public readonly List<string> Calls = new();

    public int DestroyCallbackCount => m_OnDestroy.Count;

    public void Ping() => Calls.Add("Ping");
    public void Take(int x) => Calls.Add("Take:" + x);
    public void Three(int x, float y, string z) => Calls.Add("Three");

    public override void AddActions(ActionList list)
    {
        list.Add(Ping);
        list.Add<int>(Take);
        list.Add<int, float, string>(Three);
    }
}

/// <summary>A receiver whose destroy step forgets the notification.</summary>
public class ForgetfulReceiver : Receiver
{
    protected override void OnDestroy() { }
}

/// <summary>An asset offering the same three actions, and three events like the publisher.</summary>
public class ReceiverAsset : EventableAsset
{
    public readonly List<string> Calls = new();
    /// <summary>When set, every call also writes the asset's name here, to show the order across assets.</summary>
    public List<string>? Shared;
    public readonly CustomEvent OnPing = new();
    public readonly CustomEvent<int> OnCount = new();
    public readonly CustomEvent<int, float> OnHit = new();

    public void Ping() { Calls.Add("Ping"); Shared?.Add(Name); }
    public void Take(int x) => Calls.Add("Take:" + x);
    public void Boom() => throw new InvalidOperationException("called action broke");

    public override void AddEvents(EventList list)
    {
        list.Add(OnPing);
        list.Add(OnCount);
        list.Add(OnHit);
    }

    public override void AddActions(ActionList list)
    {
        list.Add(Ping);
        list.Add<int>(Take);
        list.Add(Boom);
    }

    public void Notify() => OnDisable();
}

/// <summary>An engine object that offers nothing.</summary>
public class PlainAsset : Asset { }
