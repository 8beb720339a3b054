/// <summary>
/// A part of a kept object (a decoration waiting for its next level, a pooled copy kept for the
/// next scene) that can put itself back as a fresh copy has it: its motions stopped, its running
/// values at their starting ones, nothing held from the scene it served. Called while the object
/// is inactive; the object's behaviours start again when it is next used, but are not created
/// again, so a part that looks something up on creation must forget it here.
/// </summary>
public interface IRenewable
{
    void Renew();
}

/// <summary>
/// A kept part whose creation joined its scene's hub or looked up its scene's services: its next
/// pool calls it when it takes the copy over, so it joins the new scene as its creation joined
/// the old one. A new copy never hears it.
/// </summary>
public interface IRejoining
{
    void Rejoin();
}
