/*
 * Gathers its child objects as lamps in Awake, then from Start runs an endless coroutine that
 * picks one lamp at random, waits, flickers it and leaves it lit.
 */
#pragma warning disable CS8981
using System.Collections;
using Lanesplit.Platform;

namespace Lanesplit.Game.World;

/// <summary>A row of lamps where now and then one stutters off and on, like a failing tube.</summary>
public sealed class toogleRandomLight : Behaviour
{
    public List<GameObject> lampy = new();

    public override void Awake()
    {
        lampy.Clear();
        foreach (var c in transform.children) lampy.Add(c.gameObject);
    }

    public override void Start()
    {
        if (lampy.Count > 0) StartCoroutine(Blinking());
    }

    IEnumerator Blinking()
    {
        while (true)
        {
            int id = GameRandom.Range(0, lampy.Count);
            Log.Debug("Blinking light id: " + id);
            yield return new WaitForSeconds(8f);
            Set(id, false);
            yield return new WaitForSeconds(0.5f);
            Set(id, true);
            for (int i = 0; i < 4; i++)
            {
                yield return new WaitForSeconds(GameRandom.Range(0.1f, 0.6f));
                // Odd passes switch on, so i = 0, 1, 2, 3 gives off, on, off, on, and the lamp
                // ends lit before the next pick.
                Set(id, i % 2 == 1);
            }
            yield return new WaitForSeconds(5f);
        }
    }

    void Set(int id, bool on)
    {
        // The list is public and may have shrunk during a wait, so the index is checked again.
        if (id < lampy.Count && lampy[id]) lampy[id].SetActive(on);
    }
}
