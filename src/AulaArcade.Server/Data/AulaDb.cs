using Microsoft.EntityFrameworkCore;

namespace AulaArcade.Server.Data;

/// <summary>
/// The backend's model. The server runs one of the provider subclasses below, each with its own migrations
/// (SQL types and defaults differ); this base type is what the rest of the code asks for.
/// </summary>
public class AulaDb : DbContext
{
    public AulaDb(DbContextOptions<AulaDb> options) : base(options) { }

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
            e.HasIndex(m => m.CanvasId).IsUnique();
            e.Property(m => m.CanvasId).HasMaxLength(100);
            e.HasMany(m => m.Questions).WithOne().HasForeignKey(q => q.ModuleId);
        });
        model.Entity<Enrollment>(e =>
        {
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
            e.HasIndex(r => new { r.StudentId, r.IdempotencyKey }).IsUnique();
            e.HasIndex(r => r.ModuleId);
            e.Property(r => r.IdempotencyKey).HasMaxLength(200);
            e.HasOne<Student>().WithMany().HasForeignKey(r => r.StudentId);
            e.HasOne<Module>().WithMany().HasForeignKey(r => r.ModuleId);
            e.HasMany(r => r.Answers).WithOne().HasForeignKey(a => a.ResultId);
        });
    }
}

public sealed class SqliteAulaDb(DbContextOptions<SqliteAulaDb> options) : AulaDb(options);

public sealed class PostgresAulaDb(DbContextOptions<PostgresAulaDb> options) : AulaDb(options);
