/// <summary>
/// A part of a kept object (a decoration waiting for its next level) that can put itself back
/// as a fresh copy has it: its motions stopped, its running values at their starting ones.
/// Called while the object is inactive; the object's behaviours start again when it is next used.
/// </summary>
public interface IRenewable
{
    void Renew();
}
