using Microsoft.AspNetCore.DataProtection.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Data;

/// <summary>
/// The backend's model. The server runs one of the provider subclasses below, each with its own migrations
/// (SQL types and defaults differ); this base type is what the rest of the code asks for.
/// </summary>
public class AulaDb : DbContext, IDataProtectionKeyContext
{
    public AulaDb(DbContextOptions<AulaDb> options) : base(options) { }

    /// <summary>
    /// Takes the untyped options because a subclass's DbContextOptions of its own type cannot be
    /// passed as DbContextOptions of AulaDb.
    /// </summary>
    protected AulaDb(DbContextOptions options) : base(options) { }

    public DbSet<Student> Students => Set<Student>();
    public DbSet<Course> Courses => Set<Course>();
    public DbSet<Module> Modules => Set<Module>();
    public DbSet<Question> Questions => Set<Question>();
    public DbSet<Enrollment> Enrollments => Set<Enrollment>();
    public DbSet<DeviceLink> DeviceLinks => Set<DeviceLink>();
    public DbSet<AccessToken> AccessTokens => Set<AccessToken>();
    public DbSet<Picture> Pictures => Set<Picture>();
    public DbSet<Result> Results => Set<Result>();
    public DbSet<ResultAnswer> ResultAnswers => Set<ResultAnswer>();
    public DbSet<Teacher> Teachers => Set<Teacher>();
    public DbSet<RateLimitWindow> RateLimitWindows => Set<RateLimitWindow>();
    public DbSet<TeacherCourse> TeacherCourses => Set<TeacherCourse>();
    /// <summary>The anti-forgery key ring when several instances share it (DataProtection:Keys = Database).</summary>
    public DbSet<DataProtectionKey> DataProtectionKeys => Set<DataProtectionKey>();

    /// <summary>
    /// The overload without arguments calls this one, so both are covered. With sync true the
    /// stamping never awaits, so its task is already complete and GetResult does not block a
    /// thread.
    /// </summary>
    public override int SaveChanges(bool acceptAllChangesOnSuccess)
    {
        var stubs = StampChangedCoursesAsync(sync: true, CancellationToken.None).GetAwaiter().GetResult();
        try
        {
            return base.SaveChanges(acceptAllChangesOnSuccess);
        }
        finally
        {
            Detach(stubs);
        }
    }

    public override async Task<int> SaveChangesAsync(bool acceptAllChangesOnSuccess, CancellationToken cancellationToken = default)
    {
        var stubs = await StampChangedCoursesAsync(sync: false, cancellationToken);
        try
        {
            return await base.SaveChangesAsync(acceptAllChangesOnSuccess, cancellationToken);
        }
        finally
        {
            Detach(stubs);
        }
    }

    /// <summary>
    /// Gives every course whose own row, modules or questions are about to be saved a new stamp, in the same
    /// save. Courses that are not tracked get a key-only stand-in, detached again after the save. (Bulk
    /// ExecuteUpdate/ExecuteDelete on those tables bypasses this and must set the stamp itself.)
    /// </summary>
    async Task<List<Course>> StampChangedCoursesAsync(bool sync, CancellationToken ct)
    {
        // Edits to tracked objects must show in their entry states before these are read, even
        // where automatic detection is turned off.
        ChangeTracker.DetectChanges();
        var courseIds = new HashSet<int>();
        var moduleIds = new HashSet<int>();
        var stamped = new HashSet<Course>();
        foreach (var entry in ChangeTracker.Entries().ToList())
        {
            if (entry.State is not (EntityState.Added or EntityState.Modified or EntityState.Deleted)) continue;
            switch (entry.Entity)
            {
                case Course c: stamped.Add(c); break;
                // A loaded course is stamped through its object, which also works for a new course
                // that has no id yet.
                case Module { Course: { } c }: stamped.Add(c); break;
                case Module m: courseIds.Add(m.CourseId); break;
                // A question knows only its module's id, so its course is found in a second step
                // below.
                case Question q: moduleIds.Add(q.ModuleId); break;
            }
        }

        var trackedModules = ChangeTracker.Entries<Module>().Select(e => e.Entity).ToList();
        // Tracked modules give their course without a query. Removing from moduleIds here is
        // allowed because the loop enumerates trackedModules.
        foreach (var m in trackedModules.Where(m => moduleIds.Contains(m.Id)))
        {
            moduleIds.Remove(m.Id);
            if (m.Course is not null) stamped.Add(m.Course); else courseIds.Add(m.CourseId);
        }
        if (moduleIds.Count > 0)
        {
            var query = Modules.AsNoTracking().Where(m => moduleIds.Contains(m.Id)).Select(m => m.CourseId);
            courseIds.UnionWith(sync ? query.ToList() : await query.ToListAsync(ct));
        }

        var tracked = ChangeTracker.Entries<Course>().ToDictionary(e => e.Entity.Id, e => e.Entity);
        var stubs = new List<Course>();
        // An id not above 0 belongs to a course not yet saved, which has no row to update.
        foreach (var id in courseIds.Where(id => id > 0))
        {
            // The context refuses a second object with the same key, so a tracked course must be
            // used as it is.
            if (tracked.TryGetValue(id, out var course)) { stamped.Add(course); continue; }
            var stub = new Course { Id = id };
            // Attached as unchanged, so the update writes only the stamp and leaves the row's
            // other columns alone.
            Courses.Attach(stub);
            stubs.Add(stub);
            stamped.Add(stub);
        }

        foreach (var course in stamped)
        {
            var entry = Entry(course);
            if (entry.State == EntityState.Deleted) continue;
            // Random, so instances need no shared counter; the value is at least 1, and a repeat
            // for the same course is very unlikely.
            course.Stamp = Random.Shared.NextInt64(1, long.MaxValue);
            // An insert writes the stamp anyway; for other states the mark forces it into the
            // update.
            if (entry.State != EntityState.Added) entry.Property(c => c.Stamp).IsModified = true;
        }
        return stubs;
    }

    void Detach(List<Course> stubs)
    {
        foreach (var stub in stubs) Entry(stub).State = EntityState.Detached;
    }

    /// <summary>
    /// A change here needs a migration for each provider.
    /// </summary>
    protected override void OnModelCreating(ModelBuilder model)
    {
        model.Entity<Student>(e =>
        {
            e.HasIndex(s => s.UserName).IsUnique();
            e.Property(s => s.UserName).HasMaxLength(100);
            e.Property(s => s.DisplayName).HasMaxLength(200);
        });
        model.Entity<Course>(e =>
        {
            e.HasIndex(c => c.CanvasId).IsUnique();
            e.Property(c => c.CanvasId).HasMaxLength(100);
            e.HasMany(c => c.Modules).WithOne(m => m.Course).HasForeignKey(m => m.CourseId);
        });
        model.Entity<Module>(e =>
        {
            // Unique over all courses, so a lookup by CanvasId finds at most one module.
            e.HasIndex(m => m.CanvasId).IsUnique();
            e.Property(m => m.CanvasId).HasMaxLength(100);
            e.HasMany(m => m.Questions).WithOne().HasForeignKey(q => q.ModuleId);
        });
        model.Entity<Enrollment>(e =>
        {
            // One row per student and course, so the joins over enrolments list no course twice.
            e.HasKey(x => new { x.StudentId, x.CourseId });
            e.HasOne<Student>().WithMany().HasForeignKey(x => x.StudentId);
            e.HasOne<Course>().WithMany().HasForeignKey(x => x.CourseId);
        });
        model.Entity<DeviceLink>(e =>
        {
            e.HasKey(l => l.DeviceId);
            e.Property(l => l.DeviceId).HasMaxLength(36);
            e.HasOne<Student>().WithMany().HasForeignKey(l => l.StudentId);
        });
        model.Entity<AccessToken>(e =>
        {
            e.HasIndex(t => t.KeyHash).IsUnique();
            // Fits the SHA-256 from TokenKeys.HashOf, 64 hexadecimal digits.
            e.Property(t => t.KeyHash).HasMaxLength(64);
            e.HasOne<Student>().WithMany().HasForeignKey(t => t.StudentId);
        });
        model.Entity<Picture>(e =>
        {
            e.HasKey(p => p.Name);
            e.Property(p => p.Name).HasMaxLength(80);
        });
        model.Entity<Result>(e =>
        {
            // Unique per student, so two students may use the same key, while a repeat by one
            // student fails to save.
            e.HasIndex(r => new { r.StudentId, r.IdempotencyKey }).IsUnique();
            e.HasIndex(r => r.ModuleId);
            e.Property(r => r.IdempotencyKey).HasMaxLength(200);
            e.HasOne<Student>().WithMany().HasForeignKey(r => r.StudentId);
            e.HasOne<Module>().WithMany().HasForeignKey(r => r.ModuleId);
            e.HasMany(r => r.Answers).WithOne().HasForeignKey(a => a.ResultId);
        });
        model.Entity<Teacher>(e =>
        {
            e.HasIndex(t => t.UserName).IsUnique();
            e.Property(t => t.UserName).HasMaxLength(100);
            e.Property(t => t.DisplayName).HasMaxLength(200);
            e.Property(t => t.Language).HasMaxLength(8);
            e.Property(t => t.SecurityStamp).HasMaxLength(64);
        });
        model.Entity<RateLimitWindow>(e =>
        {
            e.HasKey(w => w.Key);
            e.Property(w => w.Key).HasMaxLength(64);
        });
        model.Entity<TeacherCourse>(e =>
        {
            e.HasKey(x => new { x.TeacherId, x.CourseId });
            // The primary key starts with TeacherId and so does not help a search by course alone.
            e.HasIndex(x => x.CourseId);
            e.HasOne<Teacher>().WithMany().HasForeignKey(x => x.TeacherId);
            e.HasOne<Course>().WithMany().HasForeignKey(x => x.CourseId);
        });
    }
}

/// <summary>
/// A type of its own lets KeptReplyPolicy compile its queries once per provider.
/// </summary>
public sealed class SqliteAulaDb(DbContextOptions<SqliteAulaDb> options) : AulaDb(options);

public sealed class PostgresAulaDb(DbContextOptions<PostgresAulaDb> options) : AulaDb(options);
